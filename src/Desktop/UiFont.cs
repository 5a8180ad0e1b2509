using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// An interface font: DejaVu Sans (or DejaVu Sans Bold) from the system when it is there, else raylib's
/// built-in pixel font. raylib hands back an unusable font (no glyphs) for a missing file rather than failing,
/// and some of its calls crash on such a font (looking a glyph up reads through a null pointer), so the file and
/// the result are both checked before use, and only a font that passed is ever handed to raylib.
///
/// Widths come from the font's own advances, read once at load: <see cref="Advance"/> is what the text
/// drawing steps by, so a text measured here lines up exactly with the glyphs drawn.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";
    private const int FallbackCodepoint = '?';

    private static readonly string[] RegularCandidates = [Folder + "DejaVuSans.ttf"];
    private static readonly string[] BoldCandidates = [Folder + "DejaVuSans-Bold.ttf", Folder + "DejaVuSans.ttf"];

    private readonly Font _font;
    private readonly bool _owned;
    private readonly float[] _asciiAdvances = new float[128];
    private readonly Dictionary<int, float> _advances = [];
    private readonly float _fallbackAdvance;
    private bool _disposed;

    private unsafe UiFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo glyph = font.Glyphs[i];
            // A combining mark (an Arabic vowel sign) sits on the letter before it and takes no room of its own.
            bool mark = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(glyph.Value) == System.Globalization.UnicodeCategory.NonSpacingMark;
            float advance = glyph.AdvanceX != 0 || mark ? glyph.AdvanceX : font.Recs[i].Width;
            if (glyph.Value is >= 0 and < 128)
            {
                _asciiAdvances[glyph.Value] = advance;
            }

            _advances[glyph.Value] = advance;
        }

        // A character the font lacks is drawn as its '?', so it takes that glyph's room.
        _fallbackAdvance = _advances.TryGetValue(FallbackCodepoint, out float fallback) ? fallback : font.BaseSize / 2f;
        for (int c = 0; c < 128; c++)
        {
            if (!_advances.ContainsKey(c))
            {
                _asciiAdvances[c] = _fallbackAdvance;
            }
        }
    }

    /// <summary>True when the built-in font stands in for a missing system font.</summary>
    public bool IsFallback => !_owned;

    /// <summary>
    /// Loads the font rasterised at <paramref name="size"/> pixels with every glyph the interface draws; larger
    /// and smaller sizes are scaled from it (smoothly: the atlas has mipmaps).
    /// </summary>
    public static UiFont Load(int size, bool bold = false)
    {
        int[] codepoints = Codepoints();
        foreach (string path in bold ? BoldCandidates : RegularCandidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            // raylib warns about every glyph taller than the nominal size (tall Arabic ligatures): noise, not news.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Font font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, owned: true);
            }

            Raylib.UnloadFont(font);
        }

        return new UiFont(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        float advance = codepoint is >= 0 and < 128
            ? _asciiAdvances[codepoint]
            : _advances.TryGetValue(codepoint, out float known) ? known : _fallbackAdvance;
        return (advance * size / _font.BaseSize) + Spacing(size);
    }

    /// <summary>The width of <paramref name="text"/> on one line, as <see cref="DrawCodepoint"/> steps through it.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (Rune rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value, size);
        }

        return width;
    }

    public Vector2 Measure(string text, float size) => new(MeasureWidth(text, size), size);

    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(_font, text, position, size, Spacing(size), color);

    /// <summary>Draws one glyph with its top-left at <paramref name="position"/> (window pixels, y down).</summary>
    public void DrawCodepoint(int codepoint, Vector2 position, float size, Color color) =>
        Raylib.DrawTextCodepoint(_font, codepoint, position, size, color);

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
    // Latin with Latin-1 and Extended-A (Turkish, Czech, Polish), the Latin used by Vietnamese, Cyrillic,
    // typographic punctuation, and Arabic with its presentation forms and both kinds of digits (the game's
    // Arabic text arrives already shaped into presentation forms, in visual order).
    private static int[] Codepoints()
    {
        var list = new List<int>(2048);
        void Add(int first, int last)
        {
            for (int c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }

        Add(0x20, 0x7E);
        Add(0xA0, 0x17F);
        Add(0x1A0, 0x1B0);
        Add(0x300, 0x323);
        Add(0x400, 0x45F);
        Add(0x600, 0x6FF);
        Add(0x1EA0, 0x1EF9);
        Add(0x2010, 0x2027);
        Add(0x2030, 0x203A);
        Add(0x20AC, 0x20AC);
        Add(0xFB50, 0xFDFF);
        Add(0xFE70, 0xFEFF);
        return [.. list];
    }
}
