using Conquest.Engine;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.SDKS;

/// <summary>
/// Starts the consent flow with each game scene and hands it the ad start-up, which the flow runs at most once
/// per run, on the main thread, when consent allows ads or cannot be asked.
/// </summary>
public sealed class ApplovinInit : Singleton<ApplovinInit>
{
    private static string _sdkKey = string.Empty;

    /// <summary>The ad service's key: a setting of the content, never written to the log.</summary>
    public static void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? throw new ArgumentNullException(nameof(sdkKey));

    /// <summary>
    /// Sets up and initialises the ad service: events on the main thread, the do-not-sell choice as it stands
    /// now (a later change reaches the service at the next run), the key, no creative debugger.
    /// </summary>
    public static void InitMAx()
    {
        var platform = GameServices.World.Platform;
        platform.Consent.RaiseAdEventsOnMainThread = true;
        var ads = platform.Ads;
        ads.InvokeEventsOnMainThread = true;
        ads.SetDoNotSell(TamveroGdprManager.IsDoNotSell);
        ads.SetSdkKey(_sdkKey);
        ads.SetCreativeDebuggerEnabled(false);
        ads.Initialize();
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
        {
            TamveroGdprManager.Instance.Init(InitMAx);
        }
    }
}
