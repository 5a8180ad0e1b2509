using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The analytics gateway: every subsystem's events go through here to the platform's analytics.</summary>
public static class FirebaseManager
{
    /// <summary>Logs <paramref name="eventName"/> with one text parameter of the same name.</summary>
    public static void SendEvent(string eventName, string value) =>
        Log(eventName, [AnalyticsParameter.Of(eventName, value)]);

    /// <summary>Logs <paramref name="eventName"/> with a whole-number parameter named after the city, value 1.</summary>
    public static void CityStateEvent(string eventName, string cityName) =>
        Log(eventName, [AnalyticsParameter.Of(cityName, 1L)]);

    /// <summary>Logs a gun bought with money, once with the city in the name and once without.</summary>
    public static void WeaponBuy(string weaponName, int price)
    {
        Log($"W_Buy_{weaponName}_{LevelManager.GetCurrentCityName()}", [AnalyticsParameter.Of(weaponName, (long)price)]);
        Log($"W_Buy_{weaponName}", [AnalyticsParameter.Of(weaponName, (long)price)]);
    }

    private static void Log(string name, AnalyticsParameter[] parameters)
    {
        var world = GameServices.World;
        world.Log.Info(name);
        world.Platform.Analytics.LogEvent(name, parameters);
    }
}
