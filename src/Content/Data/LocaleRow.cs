using System.Text.RegularExpressions;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// One language the game is shown in, a row of locales.json: the name the game compares and logs, the code its
/// texts stand under in the string tables, and its font. The localisation's locales and the font list are both
/// built from these rows in their order, so a locale's sort order is its font's index.
///
/// The settings store the chosen language by its place in this list, so a locale is only ever appended: one
/// inserted would move every stored choice after it onto another language.
/// </summary>
public sealed partial record LocaleRow(string Name, string Code, FontAsset Font)
{
    private const string ArabicShaping = "arabic";
    private const string NoShaping = "none";

    /// <summary>The rows and the font list built from them, with the default font for an index outside it.</summary>
    internal static (IReadOnlyList<LocaleRow> Locales, FontData Fonts) ReadTable(JsonRow file)
    {
        var locales = new List<LocaleRow>();
        var codes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var row in file.Table("locales"))
        {
            var locale = ReadRow(row);
            if (!codes.Add(locale.Code))
            {
                throw row.Problem("code", $"the code {LogText.Quote(locale.Code)} is already another locale's; each locale needs its own");
            }

            locales.Add(locale);
        }

        var fonts = new FontData { Name = FontData.ResourceName, _defaultFont = FontOf(file, "defaultFont"), _fonts = [.. locales.Select(l => l.Font)] };
        return (locales, fonts);
    }

    private static LocaleRow ReadRow(JsonRow row)
    {
        string name = row.Text("name");
        if (string.IsNullOrWhiteSpace(name))
        {
            throw row.Problem("name", "a locale needs a name, found a blank one");
        }

        string code = row.Text("code");
        if (!LanguageCode().IsMatch(code))
        {
            throw row.Problem("code", $"expected a language code such as \"en\" or \"pt-BR\", found {LogText.Quote(code, "\"")}");
        }

        // The shaping rule picks the Arabic locale by its exact name. The row states its shaping all the same, so
        // that whoever adds a locale says how its letters are drawn, and one that expects a shaping its name does
        // not get stops here instead of showing unjoined letters.
        string shaping = row.Text("shaping");
        string expected = name == LocalizedText.ArabicLocale ? ArabicShaping : NoShaping;
        if (shaping != expected)
        {
            throw row.Problem("shaping", shaping is ArabicShaping or NoShaping
                ? $"letters are shaped for the locale named {LogText.Quote(LocalizedText.ArabicLocale)} alone, so this one's is \"{expected}\", found \"{shaping}\""
                : $"expected \"{ArabicShaping}\" or \"{NoShaping}\", found {LogText.Quote(shaping, "\"")}");
        }

        return new LocaleRow(name, code, FontOf(row, "font"));
    }

    /// <summary>A font the hosts draw: every label is drawn in the interface font, whatever the data names.</summary>
    private static FontAsset FontOf(JsonRow row, string field)
    {
        string font = row.Text(field);
        return font == InterfaceFont.Name
            ? new FontAsset(font)
            : throw row.Problem(field, $"the hosts draw every label in the interface font, \"{InterfaceFont.Name}\"; found {LogText.Quote(font, "\"")}");
    }

    [GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageCode();
}
