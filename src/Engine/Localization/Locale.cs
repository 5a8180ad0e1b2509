namespace Conquest.Engine;

/// <summary>
/// A language the game can be shown in, registered by content with <see cref="LocalizationSystem.AddLocale"/>.
/// <see cref="SortOrder"/> is its place in <see cref="LocalizationSystem.Locales"/>, which the game uses as an
/// index into its per-locale lists (fonts).
/// </summary>
public sealed class Locale
{
    internal Locale(string name, string code, int sortOrder)
    {
        Name = name;
        Code = code;
        SortOrder = sortOrder;
    }

    /// <summary>The name shown and compared by the game, such as "Arabic (ar)".</summary>
    public string Name { get; }

    /// <summary>The language code, such as "ar" or "pt-BR" (an underscore is written as '-').</summary>
    public string Code { get; }

    public int SortOrder { get; }

    /// <summary>The language alone: "pt" for "pt-BR".</summary>
    public string Language => LanguageOf(Code);

    public override string ToString() => Name;

    /// <summary>A language code in the one spelling the service compares: '-' between its parts.</summary>
    internal static string NormalizeCode(string code) => code.Trim().Replace('_', '-');

    internal static string LanguageOf(string code)
    {
        int dash = code.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? code : code[..dash];
    }
}
