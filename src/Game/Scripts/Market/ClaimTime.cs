using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The stored time of a reward's last claim, shared by the daily bonuses and the coin offer: text in the
/// process culture's date-and-time form, to the second, on the local clock, read back with the same culture,
/// and the store saved after each write. An absent key means the reward is due. A value that does not read as a
/// time (written under another culture, edited by hand, or not a text at all) counts as absent: the key is
/// deleted with one warning naming it and quoting what it held, so the reward is due and nothing throws in the
/// hooks that read it.
/// </summary>
/// <remarks>
/// The time left saturates at the calendar's ends instead of throwing, whatever date is stored and however many
/// hours the remote values give. A claim ahead of the clock (the clock was set back, or the claim was made while
/// it was ahead) counts as made at the moment it is seen, so a reward is due at most one period after that.
/// </remarks>
internal static class ClaimTime
{
    /// <summary>The time left as hours, minutes and seconds, with the days in front from a day on; a time already past reads all zeros.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        return left.Days > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}:{3:D2}", left.Days, left.Hours, left.Minutes, left.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    /// <summary><paramref name="hours"/> as a span, the longest one past what a span holds.</summary>
    public static TimeSpan Hours(int hours) => hours < TimeSpan.MaxValue.TotalHours ? TimeSpan.FromHours(hours) : TimeSpan.MaxValue;

    /// <summary>
    /// The time <paramref name="left"/> from <paramref name="now"/> until a reward claimed at <paramref name="last"/>
    /// is due again, <paramref name="period"/> later. Answers true when <paramref name="last"/> became now, for the
    /// caller to store: the reward was due, or the claim lay ahead of now.
    /// </summary>
    public static bool Recompute(ref DateTime last, TimeSpan period, DateTime now, out TimeSpan left)
    {
        bool ahead = last > now;
        if (ahead)
        {
            last = now;
        }

        var due = DateTime.MaxValue - last < period ? DateTime.MaxValue : last + period;
        left = due - now;
        if (left > TimeSpan.Zero)
        {
            return ahead;
        }

        last = now;
        return true;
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

        GameServices.World.Log.Warning($"Stored '{key}' is {Stored(store, key)}, not a date and time; it is dropped and the reward counts as due.");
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

    /// <summary>What the stored key holds, of whichever type: a read of another type answers its default, whatever that is.</summary>
    private static string Stored(IPreferences store, string key)
    {
        if (store.GetInt(key, 0) == store.GetInt(key, 1))
        {
            return "the whole number " + store.GetInt(key).ToString(CultureInfo.InvariantCulture);
        }

        float number = store.GetFloat(key, 0f);
        return number.Equals(store.GetFloat(key, 1f))
            ? "the number " + number.ToString(CultureInfo.InvariantCulture)
            : LogText.Quote(store.GetString(key));
    }
}
