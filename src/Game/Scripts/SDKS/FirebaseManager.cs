using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The analytics gateway: every subsystem's events go through here to the platform's analytics, named with the
/// game's suffix. Events are dropped, never queued, until this run's remote values were applied and while the
/// device is offline, so a run whose fetch failed sends none. A failing analytics service is reported through
/// <see cref="CrashControl.CrashWarning"/> once; a failure while sending that report is dropped, so a broken
/// service cannot start an endless chain of reports.
/// </summary>
public static class FirebaseManager
{
    /// <summary>The suffix of every event name of the game's own.</summary>
    public static readonly string adCodeStatic = "_002";

    private static bool _reportingFailure;

    /// <summary>True (do not send) without a remote values manager, before its values were applied, or offline.</summary>
    public static bool ControlWarning() =>
        RemoteConfigManager.instance is not { isInitFirebase: true } || !GameServices.World.Platform.Reachability.IsReachable;

    /// <summary>Logs <paramref name="eventName"/> with one text parameter of the same name.</summary>
    public static void SendEvent(string eventName, string value)
    {
        if (ControlWarning())
        {
            return;
        }

        Diagnostic(eventName);
        _ = Log(eventName + adCodeStatic, [AnalyticsParameter.Of(eventName, value)]);
    }

    /// <summary>Logs <paramref name="eventName"/> with a whole-number parameter named after the city, value 1.</summary>
    public static void CityStateEvent(string eventName, string cityName)
    {
        if (ControlWarning())
        {
            return;
        }

        Diagnostic(eventName);
        _ = Log(eventName + adCodeStatic, [AnalyticsParameter.Of(cityName, 1L)]);
    }

    /// <summary>Logs a gun bought with money, once with the city in the name and once without.</summary>
    public static void WeaponBuy(string weaponName, int price)
    {
        if (ControlWarning())
        {
            return;
        }

        Diagnostic(weaponName);
        AnalyticsParameter[] parameters = [AnalyticsParameter.Of(weaponName, (long)price)];
        _ = Log($"W_Buy_{weaponName}_{LevelManager.GetCurrentCityName()}{adCodeStatic}", parameters)
            && Log($"W_Buy_{weaponName}{adCodeStatic}", parameters);
    }

    /// <summary>Logs an ad impression five ways, all with the same revenue parameters.</summary>
    public static void SendImpressionEvent(AdInfo adInfo, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (ControlWarning())
        {
            return;
        }

        Diagnostic(adInfo.Placement + adCodeStatic);
        _ = Log(GameServices.World.Platform.Analytics.AdImpressionEventName, parameters)
            && Log($"ad_impression_{adInfo}{adCodeStatic}", parameters)
            && Log($"ad_impression_{adInfo.Placement}_{LevelManager.GetCurrentCityName()}{adCodeStatic}", parameters)
            && Log($"ad_impression_{adInfo.AdFormat}_{LevelManager.GetCurrentCityName()}{adCodeStatic}", parameters)
            && Log($"ad_impression_{adInfo.AdFormat}{adCodeStatic}", parameters);
    }

    private static void Diagnostic(string line) => GameServices.World.Log.Info(line);

    /// <summary>Logs one event; on a failure reports it (unless already reporting one) and answers false, ending the operation.</summary>
    private static bool Log(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        try
        {
            GameServices.World.Platform.Analytics.LogEvent(name, parameters);
            return true;
        }
        catch (Exception exception)
        {
            if (_reportingFailure)
            {
                return false;
            }

            _reportingFailure = true;
            try
            {
                CrashControl.CrashWarning(exception.Message);
            }
            finally
            {
                _reportingFailure = false;
            }

            return false;
        }
    }
}
