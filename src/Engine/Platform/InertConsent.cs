namespace Conquest.Engine;

/// <summary>The consent service of a run without one: every update and form answers an error, at once, and ads may not be requested.</summary>
internal sealed class InertConsent : IConsent
{
    private static readonly ConsentError _none = new(0, "No consent service in this run.");

    public bool CanRequestAds => false;

    public ConsentStatus Status => ConsentStatus.Unknown;

    public bool IsConsentFormAvailable => false;

    public bool RaiseAdEventsOnMainThread { get; set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated) => onUpdated(_none);

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed) => onDismissed(_none);

    public void LoadConsentForm(Action<ConsentError?> onLoaded) => onLoaded(_none);

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed) => onDismissed(_none);

    public void Reset()
    {
    }
}
