namespace Conquest.Engine;

/// <summary>
/// The consent management service: updates the user's consent information, shows its consent form when one is
/// required, and says whether ads may be requested. Its answers may come on any thread; whether ads may be
/// requested can be read at any time, from any thread.
/// </summary>
public interface IConsent
{
    /// <summary>Whether ads may be requested now.</summary>
    bool CanRequestAds { get; }

    ConsentStatus Status { get; }

    bool IsConsentFormAvailable { get; }

    /// <summary>Set by the ad start-up: the service raises its ad events on the main thread.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Updates the consent information; answers once, with an error or none, on any thread.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated);

    /// <summary>Shows the consent form when one is required; answers once when it is dismissed (at once when none is required).</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);

    /// <summary>Loads a consent form; answers once, with an error or none.</summary>
    void LoadConsentForm(Action<ConsentError?> onLoaded);

    /// <summary>Shows the form where the user changes an earlier choice; answers once when it is dismissed.</summary>
    void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed);

    /// <summary>Forgets the consent state kept on this device.</summary>
    void Reset();
}

/// <summary>What the consent service knows of the user's consent.</summary>
public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>Where a test device pretends to be for the consent service.</summary>
public enum DebugGeography
{
    Disabled,
    Eea,
    NotEea,
}

/// <summary>
/// What a consent information update is sent with: the under-age tag, and a debug geography applied only on the
/// listed test devices (by their hashed identifiers).
/// </summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, DebugGeography DebugGeography, IReadOnlyList<string> TestDeviceHashedIds);

/// <summary>Why the consent service could not answer.</summary>
public sealed record ConsentError(int ErrorCode, string Message)
{
    public override string ToString() => $"ConsentError {ErrorCode}: {Message}";
}
