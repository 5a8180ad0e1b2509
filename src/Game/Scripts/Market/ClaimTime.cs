using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The stored time of a reward's last claim, shared by the daily bonuses and the coin offer: text in the
/// process culture's date-and-time form, to the second, on the local clock, read back with the same culture,
/// and the store saved after each write. An absent key means the reward is due. A text that does not read as a
/// time (written under another culture, or edited by hand) counts as absent: the key is deleted with one
/// warning naming it, so the reward is due and nothing throws in the hooks that read it.
/// </summary>
internal static class ClaimTime
{
    /// <summary>The left time as hours, minutes and seconds; a time already past reads all zeros.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    public static bool IsStored(string key) => GameServices.Preferences.HasKey(key);

    /// <summary>The stored claim time, or none when the key is absent or unreadable (then deleted, with a warning).</summary>
    public static DateTime? Read(string key)
    {
        var store = GameServices.Preferences;
        if (!store.HasKey(key))
        {
            return null;
        }

        string text = store.GetString(key);
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time))
        {
            return time;
        }

        GameServices.World.Log.Warning($"Stored '{key}' is {LogText.Quote(text)}, not a date and time; it is dropped and the reward counts as due.");
        store.DeleteKey(key);
        return null;
    }

    /// <summary>Stores <paramref name="time"/> under <paramref name="key"/> and saves the store.</summary>
    public static void Write(string key, DateTime time)
    {
        var store = GameServices.Preferences;
        store.SetString(key, time.ToString(CultureInfo.CurrentCulture));
        store.Save();
    }

    public static void Delete(string key) => GameServices.Preferences.DeleteKey(key);
}
