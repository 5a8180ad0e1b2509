using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform;

/// <summary>
/// A local stand-in for the consent service. The choice lives in its own table ("consent", one row) of the
/// SQLite store in the data directory, apart from the preferences, so a wipe of progress leaves it; each change
/// is committed at once. An update answers on a thread-pool thread after the answer delay. While the choice is
/// undetermined the form is required: a modal "Your privacy" dialog whose "Accept" allows ads and "Decline"
/// plays without them; a stored "not required" is answered as such and shows no form. A row that cannot be
/// read (an unknown value, a damaged store) counts as undetermined, with a warning, so the form shows again;
/// the store is never rewritten until the player chooses.
/// </summary>
public sealed class LocalConsent : IConsent, IDisposable
{
    public const string TableName = "consent";

    private static readonly string[] _names = ["undetermined", "not required", "accepted", "declined"];

    private readonly World _world;
    private readonly TimeSpan _answerDelay;
    private readonly LocalConsentAnswer _answer;
    private readonly SqliteConnection? _connection;
    private readonly List<Action<ConsentError?>> _waiting = [];
    private volatile int _state;
    private volatile bool _updated;
    private LocalConsentDialog? _dialog;

    /// <param name="world">The world the dialog shows in and whose log takes the warnings.</param>
    /// <param name="databasePath">The SQLite store (the preferences file) that holds the consent table.</param>
    /// <param name="answerDelay">How long an update takes to answer; tests pass zero.</param>
    /// <param name="answer">How updates are answered (see <see cref="LocalConsentAnswer"/>).</param>
    public LocalConsent(World world, string databasePath, TimeSpan answerDelay, LocalConsentAnswer answer = LocalConsentAnswer.Required)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(answerDelay, TimeSpan.Zero);
        _world = world;
        _answerDelay = answerDelay;
        _answer = answer;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(databasePath))!);
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 2,
            }.ToString());
            connection.Open();
            _connection = connection;
            Execute($"CREATE TABLE IF NOT EXISTS {TableName}(id INTEGER PRIMARY KEY CHECK (id = 1), state TEXT NOT NULL)");
            _state = (int)ReadState();
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException)
        {
            _connection?.Dispose();
            _connection = null;
            _world.Log.Warning($"Consent: the stored choice cannot be read ({exception.Message}); the privacy form will ask again and the choice is kept for this run only.");
        }
    }

    public LocalConsentState State => (LocalConsentState)_state;

    public bool CanRequestAds => State is LocalConsentState.Accepted or LocalConsentState.NotRequired;

    public ConsentStatus Status => State switch
    {
        LocalConsentState.NotRequired => ConsentStatus.NotRequired,
        LocalConsentState.Accepted or LocalConsentState.Declined => ConsentStatus.Obtained,
        _ => _updated ? ConsentStatus.Required : ConsentStatus.Unknown,
    };

    public bool IsConsentFormAvailable => true;

    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Whether the dialog is on show now.</summary>
    public bool IsFormShown => _dialog?.IsShown == true;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onUpdated);
        _ = Task.Run(async () =>
        {
            if (_answerDelay > TimeSpan.Zero)
            {
                await Task.Delay(_answerDelay).ConfigureAwait(false);
            }

            if (_answer == LocalConsentAnswer.UpdateError)
            {
                onUpdated(new ConsentError(1, "The consent information could not be updated."));
                return;
            }

            if (_answer == LocalConsentAnswer.NotRequired && State == LocalConsentState.Undetermined)
            {
                _state = (int)LocalConsentState.NotRequired;
                _world.MainThread.Post(() => Store(LocalConsentState.NotRequired));
            }

            _updated = true;
            onUpdated(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (Status != ConsentStatus.Required)
        {
            onDismissed(null);
            return;
        }

        ShowForm(onDismissed);
    }

    public void LoadConsentForm(Action<ConsentError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        onLoaded(null);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        ShowForm(onDismissed);
    }

    public void Reset()
    {
        _state = (int)LocalConsentState.Undetermined;
        _updated = false;
        Store(LocalConsentState.Undetermined);
    }

    public void Dispose() => _connection?.Dispose();

    /// <summary>The player's choice in the dialog: kept at once, then every waiting dismissal is answered.</summary>
    internal void Choose(bool accepted)
    {
        var state = accepted ? LocalConsentState.Accepted : LocalConsentState.Declined;
        _state = (int)state;
        Store(state);
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting)
        {
            callback(null);
        }
    }

    /// <summary>Shows the dialog from the main thread; a form asked while it shows answers with the same choice.</summary>
    private void ShowForm(Action<ConsentError?> onDismissed) => _world.MainThread.Post(() =>
    {
        _waiting.Add(onDismissed);
        (_dialog ??= LocalConsentDialog.Create(_world, this)).Show();
    });

    private LocalConsentState ReadState()
    {
        using var select = _connection!.CreateCommand();
        select.CommandText = $"SELECT state FROM {TableName} WHERE id = 1";
        object? value = select.ExecuteScalar();
        if (value is null or DBNull)
        {
            return LocalConsentState.Undetermined;
        }

        int index = value is string text ? Array.IndexOf(_names, text) : -1;
        if (index < 0)
        {
            _world.Log.Warning($"Consent: the stored choice {LogText.Quote(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty)} is not one this game knows; the privacy form will ask again.");
            return LocalConsentState.Undetermined;
        }

        return (LocalConsentState)index;
    }

    private void Store(LocalConsentState state)
    {
        if (_connection is null)
        {
            return;
        }

        try
        {
            using var upsert = _connection.CreateCommand();
            upsert.CommandText = $"INSERT INTO {TableName}(id, state) VALUES (1, $state) ON CONFLICT(id) DO UPDATE SET state = excluded.state";
            upsert.Parameters.AddWithValue("$state", _names[(int)state]);
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException exception)
        {
            _world.Log.Warning($"Consent: the choice could not be kept ({exception.Message}); it holds for this run only.");
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
