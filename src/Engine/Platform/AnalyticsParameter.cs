/*
 * Holds a name with one value, built through the Of overloads, whose shared private constructor
 * checks the name and leaves the two other value properties null.
 */
namespace Conquest.Engine;

/// <summary>One parameter of an analytics event: a name with a text, a whole number or a real number.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, long? integer, double? number)
    {
        // A default instance skips this check, so its Name is null.
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    public string? Text { get; }

    public long? Integer { get; }

    public double? Number { get; }

    public static AnalyticsParameter Of(string name, string text) => new(name, text ?? throw new ArgumentNullException(nameof(text)), null, null);

    /// <summary>
    /// An int argument binds here, not to the double overload, so 3 stays whole.
    /// </summary>
    public static AnalyticsParameter Of(string name, long integer) => new(name, null, integer, null);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, null, number);

    /// <summary>
    /// Prints the first non-null value; the invariant culture writes 1.5 with a point in every
    /// locale.
    /// </summary>
    public override string ToString() => $"{Name}={Text ?? Integer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Number?.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
