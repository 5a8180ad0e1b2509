using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// The font every label is drawn in: DejaVu Sans (bold from DejaVu Sans Bold, or the regular file when that
/// is missing), with the characters a host loads into it and the line pitch. A host draws a character that is
/// not in <see cref="Codepoints"/> as a question mark, so the list holds every character the game shows:
/// Latin with Latin-1 and Extended-A (Turkish, Czech, Polish), the Latin used by Vietnamese, Cyrillic,
/// typographic punctuation, the geometric shapes (the turret card's marks), and Arabic with its presentation
/// forms and both kinds of digits (Arabic text arrives already shaped into presentation forms, in visual order).
/// </summary>
public static class InterfaceFont
{
    /// <summary>The font's name in the data (each locale's font and the default one).</summary>
    public const string Name = "DejaVuSans";

    private const string Folder = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>The regular font's file.</summary>
    public static readonly IReadOnlyList<string> RegularFiles = [Folder + "DejaVuSans.ttf"];

    /// <summary>The bold font's files, the first that exists serving.</summary>
    public static readonly IReadOnlyList<string> BoldFiles = [Folder + "DejaVuSans-Bold.ttf", Folder + "DejaVuSans.ttf"];

    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E),
        (0xA0, 0x17F),
        (0x1A0, 0x1B0),
        (0x300, 0x323),
        (0x400, 0x45F),
        (0x600, 0x6FF),
        (0x1EA0, 0x1EF9),
        (0x2010, 0x2027),
        (0x2030, 0x203A),
        (0x20AC, 0x20AC),
        (0x25A0, 0x25FF),
        (0xFB50, 0xFDFF),
        (0xFE70, 0xFEFF),
    ];

    /// <summary>Every character a host loads into the font, ascending.</summary>
    public static int[] Codepoints() => [.. Ranges.SelectMany(range => Enumerable.Range(range.First, range.Last - range.First + 1))];

    /// <summary>The first of <paramref name="files"/> that exists, or none.</summary>
    public static string? Find(IReadOnlyList<string> files) => files.FirstOrDefault(File.Exists);

    /// <summary>The advances of the loaded characters in the font file at <paramref name="path"/>.</summary>
    public static GlyphAdvances Advances(string path) => GlyphAdvances.Of(TrueTypeMetrics.Load(path), Codepoints());
}
