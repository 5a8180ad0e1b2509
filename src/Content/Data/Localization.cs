/*
 * Registers three locales on a world, then fills its string tables from one file in the data
 * directory, so a missing file or bad format surfaces as a ContentException naming that file.
 */
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>The game's locales, in the order of their fonts in the font data, and its string tables.</summary>
internal static class Localization
{
    public const string StringsFile = "strings.json";

    public static void Install(World world, string dataDirectory)
    {
        var localization = world.Localization;
        localization.AddLocale("English (en)", "en");
        localization.AddLocale("Turkish (tr)", "tr");
        localization.AddLocale(Game.LocalizedText.ArabicLocale, "ar");

        string path = Path.Combine(dataDirectory, StringsFile);
        if (!File.Exists(path))
        {
            throw new ContentException($"{StringsFile}: the file is missing (looked for {path}).");
        }

        // Only a FormatException is rewrapped, keeping the original as inner exception; a failed
        // read passes through unchanged.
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
