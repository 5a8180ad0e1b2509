using System.Globalization;

namespace Conquest.Game;

/// <summary>
/// Stored values as their readers take them. A value the game could never have written (a store edited by hand,
/// or left by a faulty build) is treated as absent: one warning names the key, the key is deleted so later reads
/// answer the default without a word, and the default is answered now. Positions are written only when finite.
/// </summary>
public static class StoredValue
{
    /// <summary>Farther from the origin than any place a chain of cities reaches; past it a position is garbage.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or outside min..max.</summary>
    public static int Int(string key, int defaultValue, int min, int max = int.MaxValue)
    {
        int value = GameServices.Preferences.GetInt(key, defaultValue);
        if (value >= min && value <= max)
        {
            return value;
        }

        string range = max == int.MaxValue ? $"{min} or more" : $"{min} to {max}";
        Drop(key, value.ToString(CultureInfo.InvariantCulture), range, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>
    /// The stage counter under <paramref name="key"/> of a switcher of <paramref name="stages"/> stages (at least
    /// one), taken into them: past the last it answers the last, below 0 the first, with one warning naming the
    /// key. The stored value is left as it is.
    /// </summary>
    public static int Stage(string key, int stages, string switcher)
    {
        int stored = GameServices.Preferences.GetInt(key, 0);
        int last = Math.Max(stages - 1, 0);
        int stage = Math.Clamp(stored, 0, last);
        if (stage != stored)
        {
            GameServices.World.Log.Warning($"Stored '{key}' is {stored.ToString(CultureInfo.InvariantCulture)}, not a stage of '{switcher}' (0 to {last.ToString(CultureInfo.InvariantCulture)}); stage {stage.ToString(CultureInfo.InvariantCulture)} is shown.");
        }

        return stage;
    }

    /// <summary>A count plus an amount, kept within 0..<see cref="int.MaxValue"/>: a big grant saturates instead of wrapping.</summary>
    public static int Plus(int count, int amount) => (int)Math.Clamp((long)count + amount, 0, int.MaxValue);

    /// <summary>A stored number of seconds, or 0 when absent, not a finite number, or negative.</summary>
    public static float Seconds(string key)
    {
        float value = GameServices.Preferences.GetFloat(key, 0f);
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        Drop(key, value.ToString(CultureInfo.InvariantCulture), "a finite number of seconds, 0 or more", "0");
        return 0f;
    }

    /// <summary>One coordinate of a stored position, or <paramref name="defaultValue"/> when absent, not finite or too far.</summary>
    public static float Coordinate(string key, float defaultValue)
    {
        float value = GameServices.Preferences.GetFloat(key, defaultValue);
        if (IsPlace(value))
        {
            return value;
        }

        Drop(key, value.ToString(CultureInfo.InvariantCulture), $"a finite number within {MaxCoordinate} of 0", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>Stores one coordinate of a position; a coordinate that is no place is reported and not stored.</summary>
    public static void SetCoordinate(string key, float value)
    {
        if (IsPlace(value))
        {
            GameServices.Preferences.SetFloat(key, value);
            return;
        }

        GameServices.World.Log.Warning($"Not storing '{key}' = {value.ToString(CultureInfo.InvariantCulture)}: a position must be a finite number within {MaxCoordinate} of 0; the stored one is kept.");
    }

    private static bool IsPlace(float value) => float.IsFinite(value) && MathF.Abs(value) <= MaxCoordinate;

    private static void Drop(string key, string value, string range, string defaultValue)
    {
        GameServices.World.Log.Warning($"Stored '{key}' is {value}, not {range}; it is dropped and {defaultValue} used.");
        GameServices.Preferences.DeleteKey(key);
    }
}
