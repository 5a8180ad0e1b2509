using System.Numerics;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// The interface font: DejaVu Sans from the system when it is there, else raylib's built-in pixel font.
/// raylib hands back an unusable font (no glyphs) for a missing file rather than failing, and some of its
/// calls crash on such a font, so the file and the result are both checked before use.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private readonly Font _font;
    private readonly bool _owned;
    private bool _disposed;

    private UiFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
    }

    /// <summary>True when the built-in font stands in for a missing system font.</summary>
    public bool IsFallback => !_owned;

    /// <summary>Loads the font at <paramref name="size"/> pixels with every glyph the interface draws.</summary>
    public static UiFont Load(int size)
    {
        int[] codepoints = Codepoints();
        foreach (string path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            Font font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new UiFont(font, owned: true);
            }

            Raylib.UnloadFont(font);
        }

        return new UiFont(Raylib.GetFontDefault(), owned: false);
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(_font, text, position, size, Spacing(size), color);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }

    // The built-in font is a small bitmap that runs its letters together when scaled up without spacing.
    private float Spacing(float size) => _owned ? 0f : size / 10f;

    // A glyph that is not in this list draws as '?', so it must hold every character the interface shows:
    // printable ASCII and Latin-1.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        return [.. list];
    }
}
