using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The game's wipe of stored progress.</summary>
public static class StoredProgress
{
    /// <summary>
    /// The player's privacy choices. A wipe of progress keeps them: erasing them would silently turn an
    /// opted-out player's choice back on.
    /// </summary>
    public static readonly IReadOnlyList<string> PrivacyKeys = ["com.tamverogdpr.doNotSell", "com.tamvero.isCustomGdprRegion"];

    /// <summary>Deletes every stored preference except the privacy choices.</summary>
    public static void Wipe(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var kept = new List<(string Key, int Value)>();
        foreach (var key in PrivacyKeys)
        {
            if (preferences.HasKey(key))
            {
                kept.Add((key, preferences.GetInt(key)));
            }
        }

        preferences.DeleteAll();
        foreach (var (key, value) in kept)
        {
            preferences.SetInt(key, value);
        }
    }
}
