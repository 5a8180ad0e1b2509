/*
 * Checks a consent choice that is stored in the preferences database and decides whether ads may
 * be requested. The tests open a LocalConsent on a file in a directory of their own, act on it,
 * and often open a second one on the same path to see what was really stored. Update runs the
 * information request and waits for its callback, which comes on another thread, whereas the form
 * and the storing of an answer need a step of the world. A zero time span is passed throughout.
 */
using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform.Tests.Consent;

public sealed class LocalConsentTests : IDisposable
{
    private static readonly ConsentRequestParameters Request = new(false, DebugGeography.NotEea, []);

    /// <summary>
    /// Unique for each test case, so cases cannot see each other's database. It is only named here,
    /// and Dispose therefore checks that it exists.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-local-consent-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new();

    private string DatabasePath => Path.Combine(_directory, DataDirectory.PreferencesFileName);

    public void Dispose()
    {
        _world.Dispose();
        // Pooled connections keep the file open after they are disposed, and on Windows an open
        // file would make the deletion below fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    [Fact]
    public void The_choice_is_kept_in_its_own_table_beside_the_preferences_and_a_wipe_leaves_it()
    {
        // Both stores hold the same file open at once. DeleteAll comes after the choice, so the
        // row would be gone if the wipe reached beyond the preferences.
        using (var preferences = new SqlitePreferences(DatabasePath, _world.Log))
        using (var consent = new LocalConsent(_world, DatabasePath, TimeSpan.Zero))
        {
            preferences.SetInt("LastLevel", 3);
            Assert.Equal(LocalConsentState.Undetermined, consent.State);
            consent.Choose(accepted: false);
            preferences.DeleteAll();
        }

        using (var reopened = new LocalConsent(_world, DatabasePath, TimeSpan.Zero))
        {
            // A new instance can know the choice only from the file. Declining still counts as an
            // obtained consent status, yet no ads may be requested.
            Assert.Equal(LocalConsentState.Declined, reopened.State);
            Assert.False(reopened.CanRequestAds);
            Assert.Equal(ConsentStatus.Obtained, reopened.Status);
        }
    }

    /// <summary>
    /// Only NotRequired opens the way to ads without a choice. UpdateError hands the callback a
    /// message and leaves the status Unknown.
    /// </summary>
    [Theory]
    [InlineData(LocalConsentAnswer.Required, null, ConsentStatus.Required, false)]
    [InlineData(LocalConsentAnswer.NotRequired, null, ConsentStatus.NotRequired, true)]
    [InlineData(LocalConsentAnswer.UpdateError, "The consent information could not be updated.", ConsentStatus.Unknown, false)]
    public void An_update_answers_on_a_pool_thread_as_its_answer_says(LocalConsentAnswer answer, string? error, ConsentStatus status, bool canRequestAds)
    {
        using var consent = new LocalConsent(_world, DatabasePath, TimeSpan.Zero, answer);
        var (answered, thread) = Update(consent);

        Assert.Equal(error, answered?.Message);
        // A callback made inside the request call would have carried this thread's id.
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(status, consent.Status);
        Assert.Equal(canRequestAds, consent.CanRequestAds);
    }

    [Fact]
    public void A_stored_not_required_is_answered_as_such_and_shows_no_form()
    {
        using (var first = new LocalConsent(_world, DatabasePath, TimeSpan.Zero, LocalConsentAnswer.NotRequired))
        {
            Update(first);
            // This step has to come before the block disposes the instance, or there would be no
            // stored answer to reopen.
            _world.Step(0.02f); // the answer is kept from the main thread
        }

        // No answer is passed this time, so "not required" has to come from the stored row.
        using var consent = new LocalConsent(_world, DatabasePath, TimeSpan.Zero);
        Update(consent);
        bool dismissed = false;
        consent.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
        _world.Step(0.02f);

        Assert.True(dismissed);
        Assert.False(consent.IsFormShown);
        Assert.True(consent.CanRequestAds);
    }

    [Fact]
    public void While_undetermined_the_form_shows_and_accept_answers_its_dismissal()
    {
        using var consent = new LocalConsent(_world, DatabasePath, TimeSpan.Zero);
        Update(consent);
        // Starts as an error, so the null checked at the end proves that the callback ran and
        // reported none.
        ConsentError? dismissal = new(0, "not answered");
        consent.LoadAndShowConsentFormIfRequired(error => dismissal = error);
        _world.Step(0.02f);
        Assert.True(consent.IsFormShown);

        _world.Scenes.KeptScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Button>()).Single(b => b.Name == "Accept").OnClick.Invoke();

        // No step lies between the click and these checks: the dismissal is answered within the
        // click itself.
        Assert.Null(dismissal);
        Assert.False(consent.IsFormShown);
        Assert.True(consent.CanRequestAds);
    }

    [Theory]
    [InlineData("maybe")]
    [InlineData(null)] // not a database at all
    public void A_row_or_store_that_cannot_be_read_counts_as_undetermined_with_a_warning(string? stored)
    {
        Directory.CreateDirectory(_directory);
        if (stored is null)
        {
            File.WriteAllText(DatabasePath, "this is not a database, and it is long enough to look like a header");
        }
        else
        {
            // Opening and closing once creates the table, which the insert below needs.
            using (var consent = new LocalConsent(_world, DatabasePath, TimeSpan.Zero))
            {
            }

            // Without pooling the file is really released when this block ends, before the store
            // is opened again.
            using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
            connection.Open();
            using var insert = connection.CreateCommand();
            // The row is written by hand because "maybe" is no state that Choose could store.
            insert.CommandText = $"INSERT INTO {LocalConsent.TableName}(id, state) VALUES (1, $state)";
            insert.Parameters.AddWithValue("$state", stored);
            insert.ExecuteNonQuery();
        }

        using var reopened = new LocalConsent(_world, DatabasePath, TimeSpan.Zero);

        Assert.Equal(LocalConsentState.Undetermined, reopened.State);
        // Both cases share this message start: an unknown state in a good table and a file that is
        // no database.
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Consent: the stored choice", StringComparison.Ordinal));
        if (stored is null)
        {
            Assert.StartsWith("this is not a database", File.ReadAllText(DatabasePath), StringComparison.Ordinal); // nothing stored is lost
        }
    }

    /// <summary>
    /// Runs one update and returns the error it reported with the id of the thread that called
    /// back. Both are assigned before Set, so they are visible once Wait returns. The ten-second
    /// limit turns a missing answer into a failed test instead of a hang.
    /// </summary>
    private static (ConsentError? Error, int Thread) Update(LocalConsent consent)
    {
        using var answered = new ManualResetEventSlim();
        ConsentError? error = null;
        int thread = 0;
        consent.RequestConsentInfoUpdate(Request, e =>
        {
            (error, thread) = (e, Environment.CurrentManagedThreadId);
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)), "the update answered");
        return (error, thread);
    }
}
