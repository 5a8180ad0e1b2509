using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform;

/// <summary>
/// A local stand-in for the consent service. The choice lives in its own table ("consent", one row) in the
/// preferences' SQLite file, written through the preferences' own connection and apart from their rows, so a wipe
/// of progress leaves it; each change is committed at once. An update answers on a thread-pool thread after the
/// answer delay. While the choice is undetermined the form is required: a modal "Your privacy" dialog whose
/// "Accept" allows ads and "Decline" plays without them; a stored "not required" is answered as such and shows no
/// form. A row that cannot be read (an unknown value, a damaged table) counts as undetermined, with a warning, so
/// the form shows again; the store is never rewritten until the player chooses. While the preferences keep this
/// run in memory (their file locked, out of reach or of a newer build), so does the choice: the file is left as it is.
/// </summary>
public sealed class LocalConsent : IConsent
{
    public const string TableName = "consent";

    private static readonly string[] _names = ["undetermined", "not required", "accepted", "declined"];

    private readonly World _world;
    private readonly TimeSpan _answerDelay;
    private readonly LocalConsentAnswer _answer;
    private readonly SqlitePreferences _store;
    private readonly List<Action<ConsentError?>> _waiting = [];
    private volatile int _state;
    private volatile bool _updated;
    private LocalConsentDialog? _dialog;

    /// <param name="world">The world the dialog shows in and whose log takes the warnings.</param>
    /// <param name="store">The preferences, whose file holds the consent table.</param>
    /// <param name="answerDelay">How long an update takes to answer; tests pass zero.</param>
    /// <param name="answer">How updates are answered (see <see cref="LocalConsentAnswer"/>).</param>
    public LocalConsent(World world, SqlitePreferences store, TimeSpan answerDelay, LocalConsentAnswer answer = LocalConsentAnswer.Required)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentOutOfRangeException.ThrowIfLessThan(answerDelay, TimeSpan.Zero);
        _world = world;
        _store = store;
        _answerDelay = answerDelay;
        _answer = answer;
        if (!store.IsPersistent)
        {
            _world.Log.Warning("Consent: the preferences file is not in use in this run; the privacy form will ask again and the choice is kept for this run only.");
            return;
        }

        try
        {
            store.WriteBeside($"CREATE TABLE IF NOT EXISTS {TableName}(id INTEGER PRIMARY KEY CHECK (id = 1), state TEXT NOT NULL)", "Making the consent table");
            _state = (int)ReadState();
        }
        catch (SqliteException exception)
        {
            _world.Log.Warning($"Consent: the stored choice cannot be read ({exception.Message}); the privacy form will ask again.");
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
        object? value = _store.ReadBeside($"SELECT state FROM {TableName} WHERE id = 1");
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

    private void Store(LocalConsentState state) => _store.WriteBeside(
        $"INSERT INTO {TableName}(id, state) VALUES (1, $text) ON CONFLICT(id) DO UPDATE SET state = excluded.state",
        "Storing the consent choice",
        _names[(int)state]);
}
