using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The one rule every localised label follows: its text from the string table, the font of the selected
/// locale (by its sort order in <see cref="FontData"/>), and for the Arabic locale bold type and shaped
/// letters (diacritics kept, Hindu numerals); any other locale gets the normal style.
/// </summary>
public static class LocalizedText
{
    /// <summary>The string table the game's texts live in.</summary>
    public const string Table = "New Table";

    /// <summary>The Arabic locale's exact name.</summary>
    public const string ArabicLocale = "Arabic (ar)";

    /// <summary>The entry <paramref name="key"/> of the game's table in the selected locale, or none.</summary>
    public static string? Entry(World world, string key)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Localization.GetString(Table, key);
    }

    /// <summary>Sets the label to the entry's text (empty when there is none), then styles it by the locale.</summary>
    public static void Apply(Text label, string? entryText, FontData? fontData)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Value = entryText ?? string.Empty;
        ApplyStyle(label, fontData);
    }

    /// <summary>The font and style of the selected locale, applied to the label's current text.</summary>
    public static void ApplyStyle(Text label, FontData? fontData)
    {
        ArgumentNullException.ThrowIfNull(label);
        var locale = label.World.Localization.SelectedLocale;
        fontData?.SetFont(label, locale?.SortOrder ?? -1);
        if (IsArabic(locale))
        {
            label.Bold = true;
            label.Log.Info("Arabic");
            label.Value = ArabicShaper.Shape(label.Value, keepDiacritics: true, hinduDigits: true);
        }
        else
        {
            label.Bold = false;
            label.Log.Info("Not Arabic");
        }
    }

    public static bool IsArabic(Locale? locale) => string.Equals(locale?.Name, ArabicLocale, StringComparison.Ordinal);
}
