/*
 * Checks the consent choice against real preference files, where a second LocalConsent on the same
 * file plays the next start of the game. The update answers on another thread, while the keeping
 * of its answer and the showing of the form happen in the world's next Step. A test therefore
 * calls Update, then asks for the form, then steps once before it looks. Warnings from the stores
 * and the consent gather in the world's log.
 */
using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform.Tests.Consent;

public sealed class LocalConsentTests : IDisposable
{
    private static readonly ConsentRequestParameters Request = new(false, DebugGeography.NotEea, []);

    /// <summary>
    /// Only a path, unique to each test instance; a test that writes a raw file before opening a
    /// store must create the directory itself.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-local-consent-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new();
    private readonly List<SqlitePreferences> _stores = [];

    private string DatabasePath => Path.Combine(_directory, DataDirectory.PreferencesFileName);

    /// <summary>
    /// The stores close first, then the pools are cleared, because pooled SQLite connections keep
    /// the file open and can make the delete fail. The directory may not exist, and deleting a
    /// missing one throws.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _stores.ForEach(store => store.Dispose());
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    [Fact]
    public void The_choice_is_kept_in_its_own_table_beside_the_preferences_and_a_wipe_leaves_it()
    {
        // Closed before the reopening below, so the declined state has to come from the file.
        using (var preferences = new SqlitePreferences(DatabasePath, _world.Log))
        {
            var consent = new LocalConsent(_world, preferences, TimeSpan.Zero);
            preferences.SetInt("LastLevel", 3);
            Assert.Equal(LocalConsentState.Undetermined, consent.State);
            consent.Choose(accepted: false);
            preferences.DeleteAll();
        }

        var reopened = new LocalConsent(_world, Store(), TimeSpan.Zero);
        Assert.Equal(LocalConsentState.Declined, reopened.State);
        Assert.False(reopened.CanRequestAds);
        // Obtained means that the question was answered, even with no; CanRequestAds tells the
        // answers apart.
        Assert.Equal(ConsentStatus.Obtained, reopened.Status);
        Assert.Empty(_world.Log.Entries);
    }

    /// <summary>
    /// NotRequired alone allows ads without a choice. A failed update leaves the status Unknown and
    /// ads off.
    /// </summary>
    [Theory]
    [InlineData(LocalConsentAnswer.Required, null, ConsentStatus.Required, false)]
    [InlineData(LocalConsentAnswer.NotRequired, null, ConsentStatus.NotRequired, true)]
    [InlineData(LocalConsentAnswer.UpdateError, "The consent information could not be updated.", ConsentStatus.Unknown, false)]
    public void An_update_answers_on_a_pool_thread_as_its_answer_says(LocalConsentAnswer answer, string? error, ConsentStatus status, bool canRequestAds)
    {
        var consent = new LocalConsent(_world, Store(), TimeSpan.Zero, answer);
        var (answered, thread) = Update(consent);

        Assert.Equal(error, answered?.Message);
        // The test thread is blocked while it waits, so a different id proves that the callback
        // did not run inside the request call.
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(status, consent.Status);
        Assert.Equal(canRequestAds, consent.CanRequestAds);
    }

    [Fact]
    public void A_stored_not_required_is_answered_as_such_and_shows_no_form()
    {
        var store = Store();
        Update(new LocalConsent(_world, store, TimeSpan.Zero, LocalConsentAnswer.NotRequired));
        _world.Step(0.02f); // the answer is kept from the main thread
        store.Dispose();

        // No answer is passed here, and the default one leads to the form when nothing is stored,
        // so skipping the form can only come from the kept answer.
        var consent = new LocalConsent(_world, Store(), TimeSpan.Zero);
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
        var consent = new LocalConsent(_world, Store(), TimeSpan.Zero);
        Update(consent);
        // Starts as an error so that the null check below proves the callback ran and carried
        // none.
        ConsentError? dismissal = new(0, "not answered");
        consent.LoadAndShowConsentFormIfRequired(error => dismissal = error);
        _world.Step(0.02f);
        Assert.True(consent.IsFormShown);

        // Single fails if the form is missing or shown twice. The click takes effect at once, with
        // no step before the checks.
        _world.Scenes.KeptScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Button>()).Single(b => b.Name == "Accept").OnClick.Invoke();

        Assert.Null(dismissal);
        Assert.False(consent.IsFormShown);
        Assert.True(consent.CanRequestAds);
    }

    [Theory]
    [InlineData("an unknown choice", "INSERT INTO consent(id, state) VALUES (1, 'maybe')")]
    [InlineData("a table of another shape", "CREATE TABLE consent(id INTEGER PRIMARY KEY, choice TEXT)")]
    public void A_stored_choice_that_cannot_be_read_counts_as_undetermined_with_a_warning(string what, string setup)
    {
        var store = Store();
        // The insert needs the consent table, which constructing a LocalConsent creates; the other
        // case creates its own table and must come first.
        if (setup.StartsWith("INSERT", StringComparison.Ordinal))
        {
            _ = new LocalConsent(_world, store, TimeSpan.Zero);
        }

        RawDatabase.Execute(DatabasePath, setup);

        var reopened = new LocalConsent(_world, store, TimeSpan.Zero);

        Assert.Equal(LocalConsentState.Undetermined, reopened.State);
        var warning = Assert.Single(_world.Log.Entries);
        Assert.True(warning.Level == LogLevel.Warning && warning.Message.StartsWith("Consent: the stored choice", StringComparison.Ordinal), $"{what}: {warning.Message}");
    }

    [Fact]
    public void A_preferences_file_the_preferences_leave_alone_is_left_as_it_is_and_the_choice_holds_for_the_run()
    {
        Directory.CreateDirectory(_directory);
        // The differently shaped table and version 2 make a file that the preferences do not take
        // into use.
        RawDatabase.Execute(DatabasePath, "CREATE TABLE preferences(k, v); PRAGMA user_version = 2");
        var bytes = File.ReadAllBytes(DatabasePath);

        var consent = new LocalConsent(_world, Store(), TimeSpan.Zero);
        consent.Choose(accepted: true);

        Assert.True(consent.CanRequestAds);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Consent: the preferences file is not in use", StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(DatabasePath));
        // One entry means that no journal and no copy moved aside was left next to the file.
        Assert.Single(Directory.GetFileSystemEntries(_directory));
    }

    /// <summary>
    /// Keeps each store for Dispose, so a test may leave it open or close it early itself.
    /// </summary>
    private SqlitePreferences Store()
    {
        var store = new SqlitePreferences(DatabasePath, _world.Log);
        _stores.Add(store);
        return store;
    }

    /// <summary>
    /// Turns the asynchronous update into a blocking call. The result is assigned before the event
    /// is set, so both values are complete once the wait returns. The world is not stepped here, so
    /// work queued for the main thread is still pending afterwards.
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
