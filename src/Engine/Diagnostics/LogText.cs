namespace Conquest.Engine;

/// <summary>How a value read from outside (content, a stored key) is quoted in a log line or an error.</summary>
public static class LogText
{
    /// <summary>The most of a value a message quotes: enough to recognise it, never a whole runaway value.</summary>
    public const int MaxQuoted = 80;

    /// <summary>
    /// <paramref name="value"/> between <paramref name="mark"/>s; past <see cref="MaxQuoted"/> characters it is cut
    /// and its length given, so one bad value of any size makes a line of about the same size.
    /// </summary>
    public static string Quote(string value, string mark = "'")
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(mark);
        return value.Length <= MaxQuoted
            ? $"{mark}{value}{mark}"
            : $"{mark}{value[..MaxQuoted]}...{mark} ({value.Length} characters)";
    }
}
