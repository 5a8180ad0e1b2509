using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The game's wipe of stored progress.</summary>
public static class StoredProgress
{
    /// <summary>
    /// Deletes every stored preference except those <see cref="StoredKeys"/> marks as kept: the player's privacy
    /// choices, since erasing them would silently turn an opted-out player's choice back on. One commit, so a run
    /// killed in the middle of it keeps the choices either way.
    /// </summary>
    public static void Wipe(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var restores = new List<Action>();
        foreach (var entry in StoredKeys.All)
        {
            if (entry.KeptByWipe && preferences.HasKey(entry.Key))
            {
                restores.Add(Keep(preferences, entry));
            }
        }

        using (preferences.Batch())
        {
            preferences.DeleteAll();
            foreach (var restore in restores)
            {
                restore();
            }
        }
    }

    /// <summary>Reads the entry's value now and returns what writes it back.</summary>
    private static Action Keep(IPreferences preferences, StoredKey entry)
    {
        string key = entry.Key;
        switch (entry.Type)
        {
            case PreferenceKind.Float:
                float number = preferences.GetFloat(key);
                return () => preferences.SetFloat(key, number);
            case PreferenceKind.String:
                string text = preferences.GetString(key);
                return () => preferences.SetString(key, text);
            default:
                int value = preferences.GetInt(key);
                return () => preferences.SetInt(key, value);
        }
    }
}
