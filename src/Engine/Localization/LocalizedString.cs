namespace Conquest.Engine;

/// <summary>
/// Which text to show: an entry of a string table, by table name and entry key. It is a plain value holder
/// that game code may re-point (set <see cref="Key"/>) and hand to a <see cref="LocalizedTextBinding"/> again;
/// the binding compares what it holds, not which object it is.
/// </summary>
public sealed class LocalizedString
{
    public LocalizedString()
    {
    }

    public LocalizedString(string table, string key)
    {
        Table = table;
        Key = key;
    }

    public string Table { get; set; } = string.Empty;

    public string Key { get; set; } = string.Empty;

    public override string ToString() => $"{Table}/{Key}";
}
