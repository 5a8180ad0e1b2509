using Conquest.Engine;

namespace Conquest.Game.Tests.SDKS;

/// <summary>
/// Passes every call to a consent service and signals once the update's answer has been handled (on whatever
/// thread it came), so a test waits for it with a bounded wait instead of sleeping.
/// </summary>
internal sealed class AnsweredConsent(IConsent inner) : IConsent, IDisposable
{
    private readonly ManualResetEventSlim _answered = new();

    public bool CanRequestAds => inner.CanRequestAds;

    public ConsentStatus Status => inner.Status;

    public bool IsConsentFormAvailable => inner.IsConsentFormAvailable;

    public bool RaiseAdEventsOnMainThread
    {
        get => inner.RaiseAdEventsOnMainThread;
        set => inner.RaiseAdEventsOnMainThread = value;
    }

    public int UpdateThread { get; private set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> onUpdated)
    {
        _answered.Reset();
        inner.RequestConsentInfoUpdate(parameters, error =>
        {
            UpdateThread = Environment.CurrentManagedThreadId;
            try
            {
                onUpdated(error);
            }
            finally
            {
                _answered.Set();
            }
        });
    }

    /// <summary>Waits (at most 10 s) until the last update's answer was handled.</summary>
    public void WaitForAnswer() => Assert.True(_answered.Wait(TimeSpan.FromSeconds(10)), "the consent update answered");

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed) => inner.LoadAndShowConsentFormIfRequired(onDismissed);

    public void LoadConsentForm(Action<ConsentError?> onLoaded) => inner.LoadConsentForm(onLoaded);

    public void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed) => inner.ShowPrivacyOptionsForm(onDismissed);

    public void Reset() => inner.Reset();

    public void Dispose() => _answered.Dispose();
}
