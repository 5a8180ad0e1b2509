using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Conquest.Desktop;

/// <summary>
/// An interface font: the content's font file (<see cref="InterfaceFont"/>) when the system has it, else raylib's
/// built-in pixel font. raylib hands back an unusable font (no glyphs) for a missing file rather than failing,
/// and some of its calls crash on such a font (looking a glyph up reads through a null pointer), so the file and
/// the result are both checked before use, and only a font that passed is ever handed to raylib.
///
/// Widths come from <see cref="Advances"/>: the font file's own metrics for a system font (read the same way a
/// test reads them, so what a test measures is what is drawn), the glyphs' advances for the built-in font.
/// The text drawing steps by them, so a text measured with them lines up exactly with the glyphs drawn.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private readonly Font _font;
    private readonly bool _owned;
    private bool _disposed;

    private UiFont(Font font, GlyphAdvances advances, bool owned)
    {
        _font = font;
        Advances = advances;
        _owned = owned;
    }

    /// <summary>True when the built-in font stands in for a missing system font.</summary>
    public bool IsFallback => !_owned;

    /// <summary>How far each loaded character moves the pen, at any size.</summary>
    public GlyphAdvances Advances { get; }

    /// <summary>
    /// Loads the font rasterised at <paramref name="size"/> pixels with every glyph the interface draws; larger
    /// and smaller sizes are scaled from it (smoothly: the atlas has mipmaps).
    /// </summary>
    public static UiFont Load(int size, bool bold = false)
    {
        int[] codepoints = InterfaceFont.Codepoints();
        foreach (string path in bold ? InterfaceFont.BoldFiles : InterfaceFont.RegularFiles)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            // raylib warns about every glyph taller than the nominal size (tall Arabic ligatures): noise, not news.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Font font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && TryAdvances(path) is { } advances)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new UiFont(font, advances, owned: true);
            }

            Raylib.UnloadFont(font);
        }

        var builtIn = Raylib.GetFontDefault();
        return new UiFont(builtIn, BuiltInAdvances(builtIn), owned: false);
    }

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size) => Advances.Advance(codepoint, size);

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

    private static GlyphAdvances? TryAdvances(string path)
    {
        try
        {
            return InterfaceFont.Advances(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    // The built-in font's glyphs carry no advance of their own: each takes its bitmap's width. It is a small
    // bitmap that runs its letters together when scaled up, hence the spacing.
    private static unsafe GlyphAdvances BuiltInAdvances(Font font)
    {
        var advances = new Dictionary<int, float>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo glyph = font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }

        return new GlyphAdvances(advances, font.BaseSize, spacing: 0.1f);
    }
}
