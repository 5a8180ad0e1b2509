namespace Conquest.Engine;

/// <summary>
/// A named table of texts: for each locale code, entry keys to texts. Content fills it through
/// <see cref="AddEntry"/> or <see cref="LocalizationSystem.LoadTables"/>. Locale codes compare without letter
/// case and with '_' and '-' alike; keys compare exactly.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, Dictionary<string, string>> _byLocale = new(StringComparer.OrdinalIgnoreCase);

    internal StringTable(string name) => Name = name;

    public string Name { get; }

    /// <summary>Sets the text of <paramref name="key"/> in a locale, replacing an earlier one; returns the table.</summary>
    public StringTable AddEntry(string localeCode, string key, string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(localeCode);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        string code = Locale.NormalizeCode(localeCode);
        if (!_byLocale.TryGetValue(code, out var entries))
        {
            entries = new Dictionary<string, string>(StringComparer.Ordinal);
            _byLocale[code] = entries;
        }

        entries[key] = text;
        return this;
    }

    /// <summary>The text of <paramref name="key"/> in exactly this locale (no fallback).</summary>
    public bool TryGetEntry(string localeCode, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        ArgumentNullException.ThrowIfNull(localeCode);
        ArgumentNullException.ThrowIfNull(key);
        text = null;
        return _byLocale.TryGetValue(Locale.NormalizeCode(localeCode), out var entries) && entries.TryGetValue(key, out text);
    }
}
