/*
 * Registers the locales on the world's localisation, then loads the texts of strings.json into it,
 * reporting a missing or malformed file as a ContentException.
 */
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>The game's locales, from the rows of locales.json in their order, and its string tables.</summary>
internal static class Localization
{
    public const string StringsFile = "strings.json";

    public static void Install(World world, string dataDirectory, IReadOnlyList<LocaleRow> locales)
    {
        var localization = world.Localization;
        // List order matters: a locale's place must match its font's index and the stored language
        // choice.
        foreach (var locale in locales)
        {
            localization.AddLocale(locale.Name, locale.Code);
        }

        string path = Path.Combine(dataDirectory, StringsFile);
        if (!File.Exists(path))
        {
            throw new ContentException($"{StringsFile}: the file is missing (looked for {path}).");
        }

        // Only a FormatException is rewrapped, kept as the inner exception; a failed read passes
        // through unchanged.
        try
        {
            localization.LoadTables(File.ReadAllText(path));
        }
        catch (FormatException exception)
        {
            throw new ContentException($"{StringsFile}: {exception.Message}", exception);
        }
    }
}
