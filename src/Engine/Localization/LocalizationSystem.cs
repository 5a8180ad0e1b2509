using System.Text.Json;

namespace Conquest.Engine;

/// <summary>
/// The languages the game can be shown in, the one selected, and the string tables that give each text in
/// each language. Content registers the locales and fills the tables; labels show the texts through a
/// <see cref="LocalizedTextBinding"/>.
///
/// The selection is settled the first time it is read or set, once locales are registered: the choice stored
/// under <see cref="SelectedLocaleKey"/> when it names a registered locale, else the locale matching the
/// system language (<see cref="SystemLanguageSource"/>), else <see cref="DefaultLocale"/>. Only a selection
/// made afterwards is stored: the first pick follows the system, and storing it would pin a player who later
/// changes the system language to the old one. Setting the selection raises
/// <see cref="SelectedLocaleChanged"/> only when it really changes.
///
/// A missing entry in the selected locale falls back to the default locale's text, so a gap in a translation
/// shows the English word instead of a blank label; only an entry missing from both gives none.
/// </summary>
public sealed class LocalizationSystem
{
    /// <summary>The preference that holds the code of the locale the player chose.</summary>
    public const string SelectedLocaleKey = "SelectedLocale";

    /// <summary>The language of the default locale, when one of that language is registered.</summary>
    public const string DefaultLanguage = "en";

    private readonly IPreferences _preferences;
    private readonly List<Locale> _locales = [];
    private readonly Dictionary<string, StringTable> _tables = new(StringComparer.Ordinal);
    private Locale? _selected;

    public LocalizationSystem(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    /// <summary>The registered locales, in order; each one's <see cref="Locale.SortOrder"/> is its index.</summary>
    public IReadOnlyList<Locale> Locales => _locales;

    /// <summary>
    /// Where the first selection reads the system language (a tag such as "ar-SA", "tr_TR.UTF-8", or none).
    /// Tests and hosts replace it before the selection is first read.
    /// </summary>
    public Func<string?> SystemLanguageSource { get; set; } = SystemLanguage.Detect;

    /// <summary>Raised with the new locale after the selection changed.</summary>
    public GameEvent<Locale> SelectedLocaleChanged { get; } = new();

    /// <summary>The English locale, or the first one registered when there is none; none before any.</summary>
    public Locale? DefaultLocale => FindByLanguage(DefaultLanguage) ?? (_locales.Count > 0 ? _locales[0] : null);

    /// <summary>
    /// The locale texts are shown in; none only while no locale is registered. It must be set to one of
    /// <see cref="Locales"/>.
    /// </summary>
    public Locale? SelectedLocale
    {
        get
        {
            Settle();
            return _selected;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!_locales.Contains(value))
            {
                throw new ArgumentException($"The locale '{value.Name}' is not registered here.", nameof(value));
            }

            Settle();
            if (ReferenceEquals(value, _selected))
            {
                return;
            }

            _selected = value;
            _preferences.SetString(SelectedLocaleKey, value.Code);
            SelectedLocaleChanged.Invoke(value);
        }
    }

    /// <summary>Registers a locale at the end of the list; its sort order is its index.</summary>
    public Locale AddLocale(string name, string code)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        string normalized = Locale.NormalizeCode(code);
        if (GetLocale(normalized) is not null)
        {
            throw new ArgumentException($"A locale with the code '{normalized}' is already registered.", nameof(code));
        }

        var locale = new Locale(name, normalized, _locales.Count);
        _locales.Add(locale);
        return locale;
    }

    /// <summary>The registered locale with this code (letter case and '_' or '-' aside), or none.</summary>
    public Locale? GetLocale(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        string normalized = Locale.NormalizeCode(code);
        return _locales.Find(l => l.Code.Equals(normalized, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The table of this name, made empty the first time it is asked for.</summary>
    public StringTable GetOrAddTable(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_tables.TryGetValue(name, out var table))
        {
            table = new StringTable(name);
            _tables[name] = table;
        }

        return table;
    }

    public StringTable? GetTable(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _tables.GetValueOrDefault(name);
    }

    /// <summary>
    /// The text of an entry in the selected locale, else in the default locale; none when the table or the
    /// entry is missing from both.
    /// </summary>
    public string? GetString(string table, string key)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        if (!_tables.TryGetValue(table, out var strings))
        {
            return null;
        }

        var selected = SelectedLocale;
        if (selected is not null && strings.TryGetEntry(selected.Code, key, out string? text))
        {
            return text;
        }

        var fallback = DefaultLocale;
        return fallback is not null && fallback != selected && strings.TryGetEntry(fallback.Code, key, out text) ? text : null;
    }

    public string? GetString(LocalizedString reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        return GetString(reference.Table, reference.Key);
    }

    /// <summary>
    /// The text of an entry in the system's language, whatever locale is selected: the entry under the system
    /// language alone ("de" for "de_DE.UTF-8"), else under <see cref="DefaultLanguage"/>; none when the table or
    /// both entries are missing. For texts that speak for the platform rather than the game (a consent form, a
    /// privacy screen): they follow the system as a phone's own screens do, over languages of their own that need
    /// not be locales here.
    /// </summary>
    public string? GetSystemLanguageString(string table, string key)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        if (!_tables.TryGetValue(table, out var strings))
        {
            return null;
        }

        string? language = SystemLanguage.LanguageOf(SystemLanguageSource?.Invoke());
        return (language is not null && strings.TryGetEntry(language, key, out string? text)) || strings.TryGetEntry(DefaultLanguage, key, out text)
            ? text
            : null;
    }

    /// <summary>
    /// Adds the entries of a JSON document to the tables: an object of tables, each an object of locale codes,
    /// each an object of keys to texts, as in <c>{ "New Table": { "en": { "FREE": "FREE" }, "ar": { ... } } }</c>.
    /// An entry already there is replaced. Anything of another shape is refused whole, before any entry is added.
    /// </summary>
    /// <exception cref="FormatException">The text is not JSON of that shape.</exception>
    public void LoadTables(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var entries = new List<(string Table, string Locale, string Key, string Text)>();
        try
        {
            using var document = JsonDocument.Parse(json);
            foreach (var table in Members(document.RootElement, "the document"))
            {
                string tableName = NameOf(table, "a table");
                foreach (var locale in Members(table.Value, $"table {LogText.Quote(tableName)}"))
                {
                    string where = $"table {LogText.Quote(tableName)}";
                    string code = NameOf(locale, $"a locale of {where}");
                    if (string.IsNullOrWhiteSpace(code))
                    {
                        throw new FormatException($"{where}: the locale code {LogText.Quote(code)} is blank.");
                    }

                    where += $", locale {LogText.Quote(code)}";
                    // JSON lets a key stand twice and keeps the last: a text lost without a word.
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var entry in Members(locale.Value, where))
                    {
                        string key = NameOf(entry, $"an entry of {where}");
                        if (!seen.Add(key))
                        {
                            throw new FormatException($"{where}: the entry {LogText.Quote(key)} is given twice.");
                        }

                        if (entry.Value.ValueKind != JsonValueKind.String)
                        {
                            throw new FormatException($"{where}: the entry {LogText.Quote(key)} is not a text.");
                        }

                        entries.Add((tableName, code, key, TextOf(entry.Value, $"{where}: the entry {LogText.Quote(key)}")));
                    }
                }
            }
        }
        catch (JsonException exception)
        {
            throw new FormatException($"The string tables are not valid JSON: {exception.Message}", exception);
        }

        foreach (var (table, locale, key, text) in entries)
        {
            GetOrAddTable(table).AddEntry(locale, key, text);
        }
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement element, string what) =>
        element.ValueKind == JsonValueKind.Object
            ? element.EnumerateObject()
            : throw new FormatException($"Expected an object for {what}, found {element.ValueKind}.");

    // JSON may escape half of a surrogate pair ("\ud800"), which no .NET string can be read from.
    private static string NameOf(JsonProperty property, string what)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"The name of {what} is not valid Unicode (a lone surrogate escape).");
        }
    }

    private static string TextOf(JsonElement value, string what)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"{what}: the text is not valid Unicode (a lone surrogate escape).");
        }
    }

    private void Settle()
    {
        if (_selected is not null || _locales.Count == 0)
        {
            return;
        }

        string stored = _preferences.GetString(SelectedLocaleKey);
        _selected = (stored.Length > 0 ? GetLocale(stored) : null) ?? Match(SystemLanguageSource?.Invoke()) ?? DefaultLocale;
    }

    /// <summary>The locale of a system language tag: the exact code first ("pt-BR"), then the language ("pt").</summary>
    private Locale? Match(string? systemLanguage)
    {
        string? tag = SystemLanguage.ToLanguageTag(systemLanguage);
        return tag is null ? null : GetLocale(tag) ?? FindByLanguage(Locale.LanguageOf(tag));
    }

    private Locale? FindByLanguage(string language) =>
        _locales.Find(l => l.Language.Equals(language, StringComparison.OrdinalIgnoreCase));
}
