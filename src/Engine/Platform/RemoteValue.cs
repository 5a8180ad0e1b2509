using System.Globalization;

namespace Conquest.Engine;

/// <summary>
/// One value as the remote values service answers it, read as the kind the reader expects. A value of another
/// kind, or none at all, reads as empty text, false or 0.
/// </summary>
public readonly record struct RemoteValue(object? Value)
{
    public string StringValue => Value switch
    {
        string text => text,
        bool flag => flag ? "true" : "false",
        int or long => Convert.ToString(Value, CultureInfo.InvariantCulture)!,
        _ => string.Empty,
    };

    public bool BooleanValue => Value is true;

    public long LongValue => Value switch
    {
        long number => number,
        int number => number,
        _ => 0L,
    };
}
