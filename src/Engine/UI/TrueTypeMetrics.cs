using System.Buffers.Binary;

namespace Conquest.Engine;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its file: which characters it maps to glyphs (its
/// Unicode character map, format 4 or 12) and how far each glyph moves the pen. Sizes are pixel heights in the
/// sense font rasterisers give them (stb_truetype's, which raylib uses): the height is the span from the
/// font's ascender to its descender, so a glyph's advance at a pixel height is its advance in font units times
/// that height over the span. Only what measuring text needs is read; a file that is not a TrueType font, or
/// whose tables are cut short, is refused with a <see cref="FormatException"/>.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly int _glyphCount;
    private readonly float _unitsPerPixelHeight;

    private TrueTypeMetrics(byte[] data)
    {
        _data = data;
        int tables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (i * 16);
            int offset = (int)U32(record + 8);
            switch (Tag(record))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            throw new FormatException("not a TrueType font: a head, hhea, hmtx, cmap or maxp table is missing.");
        }

        int span = S16(hhea + 4) - S16(hhea + 6);
        _unitsPerPixelHeight = span > 0 ? span : throw new FormatException("the font's ascender is not above its descender.");
        _metricCount = U16(hhea + 34);
        _glyphCount = U16(maxp + 4);
        _hmtx = hmtx;
        if (_metricCount == 0)
        {
            throw new FormatException("the font has no horizontal metrics.");
        }

        // Every advance is read from here on, so a table cut short fails now, as a bad font, not at a later draw.
        if ((long)hmtx + (_metricCount * 4L) > data.Length)
        {
            throw new FormatException("the font file is cut short.");
        }

        (_cmap, _cmapFormat) = UnicodeMap(cmap);
    }

    /// <summary>Reads the font in <paramref name="data"/> (the whole file).</summary>
    public static TrueTypeMetrics Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new TrueTypeMetrics(data);
        }
        catch (ArgumentOutOfRangeException exception)
        {
            throw new FormatException("the font file is cut short.", exception);
        }
    }

    public static TrueTypeMetrics Load(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Whether the font draws <paramref name="codepoint"/> with a glyph of its own (not its missing-glyph box).</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>How far <paramref name="codepoint"/> moves the pen at <paramref name="pixelHeight"/>; the missing-glyph box's advance for a character the font lacks.</summary>
    public float Advance(int codepoint, float pixelHeight)
    {
        int glyph = GlyphIndex(codepoint);
        int metric = Math.Min(glyph, _metricCount - 1);
        return U16(_hmtx + (metric * 4)) * pixelHeight / _unitsPerPixelHeight;
    }

    private int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
        {
            return 0;
        }

        try
        {
            int glyph = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
            return glyph < _glyphCount ? glyph : 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>The Unicode character map to read: a full-repertoire one (format 12) when there is one, else a BMP one (format 4).</summary>
    private (int Offset, int Format) UnicodeMap(int cmap)
    {
        int found = -1;
        int format = 0;
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(record);
            int encoding = U16(record + 2);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            int table = cmap + (int)U32(record + 4);
            int tableFormat = U16(table);
            if (tableFormat == 12 || (tableFormat == 4 && format != 12))
            {
                (found, format) = (table, tableFormat);
            }
        }

        return found >= 0 ? (found, format) : throw new FormatException("the font has no Unicode character map of format 4 or 12.");
    }

    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        int segments = U16(_cmap + 6) / 2;
        int ends = _cmap + 14;
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int ranges = deltas + (segments * 2);
        for (int i = 0; i < segments; i++)
        {
            if (U16(ends + (i * 2)) < codepoint)
            {
                continue;
            }

            int start = U16(starts + (i * 2));
            if (start > codepoint)
            {
                return 0;
            }

            int delta = S16(deltas + (i * 2));
            int rangeAt = ranges + (i * 2);
            int range = U16(rangeAt);
            if (range == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }

            int glyph = U16(rangeAt + range + ((codepoint - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private int Format12(int codepoint)
    {
        long groups = U32(_cmap + 12);
        for (long i = 0; i < groups; i++)
        {
            int group = _cmap + 16 + (int)(i * 12);
            if (codepoint >= U32(group) && codepoint <= U32(group + 4))
            {
                return (int)(U32(group + 8) + (codepoint - U32(group)));
            }
        }

        return 0;
    }

    private string Tag(int at) => System.Text.Encoding.ASCII.GetString(_data, at, 4);

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
