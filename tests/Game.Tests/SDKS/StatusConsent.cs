using Conquest.Engine;

namespace Conquest.Game.Tests.SDKS;

/// <summary>A consent service with a status the test sets; it answers on the caller's thread and records the forms asked of it.</summary>
internal sealed class StatusConsent(ConsentStatus status) : IConsent
{
    public ConsentStatus Status { get; set; } = status;

    public bool CanRequestAds => Status is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    public bool IsConsentFormAvailable { get; set; } = true;

    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>What the next form load or privacy options form answers.</summary>
    public ConsentError? FormError { get; set; }

    public List<string> Calls { get; } = [];

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated) => onUpdated(null);

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed) => onDismissed(null);

    public void LoadConsentForm(Action<ConsentError?> onLoaded)
    {
        Calls.Add("load");
        onLoaded(FormError);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed)
    {
        Calls.Add("privacy options");
        onDismissed(FormError);
    }

    public void Reset() => Calls.Add("reset");
}
