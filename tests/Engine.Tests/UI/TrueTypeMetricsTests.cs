using System.Buffers.Binary;
using Conquest.Engine;

namespace Conquest.Engine.Tests.UI;

public class TrueTypeMetricsTests
{
    // A font of four glyphs: 0 the missing-glyph box (advance 500), 1 'A' (600), 2 'B' (700) and 3 'α', which
    // has no metric of its own and so takes the last one (700). Ascender 800, descender -200: a pixel height
    // spans 1000 units. The BMP map reaches 'A' and 'B' by a delta and 'α' through its glyph array; the full map
    // holds the same and U+1F600 as 'B'.
    [Theory]
    [InlineData('A', true, 60f)]
    [InlineData('B', true, 70f)]
    [InlineData(0x3B1, true, 70f)]
    [InlineData(0x1F600, true, 70f)]
    [InlineData('C', false, 50f)]
    [InlineData(0x3B2, false, 50f)]
    [InlineData(0x1F601, false, 50f)]
    public void A_character_maps_to_its_glyph_and_advances_by_its_metric_scaled_to_the_pixel_height(int codepoint, bool has, float advance)
    {
        var font = TrueTypeMetrics.Read(Font(withFullMap: true));

        Assert.Equal(has, font.HasGlyph(codepoint));
        Assert.Equal(advance, font.Advance(codepoint, 100f), 3);
    }

    [Fact]
    public void A_font_with_only_a_bmp_map_reads_it_and_a_file_cut_short_is_refused()
    {
        var font = TrueTypeMetrics.Read(Font(withFullMap: false));
        Assert.True(font.HasGlyph(0x3B1));
        Assert.False(font.HasGlyph(0x1F600));

        Assert.Throws<FormatException>(() => TrueTypeMetrics.Read(Font(withFullMap: true)[..60]));
        Assert.Throws<FormatException>(() => TrueTypeMetrics.Read(new byte[12]));

        // The horizontal header claims more metrics than the metrics table holds.
        var lying = Font(withFullMap: false);
        Put16(lying, Table(lying, "hhea") + 34, 1000);
        Assert.Throws<FormatException>(() => TrueTypeMetrics.Read(lying));
    }

    /// <summary>Where the table tagged <paramref name="tag"/> starts in the file.</summary>
    private static int Table(byte[] file, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(file, record, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
            }
        }

        throw new ArgumentException($"no table '{tag}'", nameof(tag));
    }

    private static byte[] Font(bool withFullMap)
    {
        var hhea = new byte[36];
        Put16(hhea, 4, 800);
        Put16(hhea, 6, unchecked((ushort)-200));
        Put16(hhea, 34, 3);
        var maxp = new byte[6];
        Put16(maxp, 4, 4);
        var hmtx = new byte[(3 * 4) + 2];
        Put16(hmtx, 0, 500);
        Put16(hmtx, 4, 600);
        Put16(hmtx, 8, 700);

        // Format 4, three segments: 'A'..'B' by delta, 'α' through the glyph array, and the closing 0xFFFF.
        var bmp = new byte[16 + (3 * 8) + 2];
        Put16(bmp, 0, 4);
        Put16(bmp, 2, (ushort)bmp.Length);
        Put16(bmp, 6, 6);
        ReadOnlySpan<ushort> ends = [0x42, 0x3B1, 0xFFFF];
        ReadOnlySpan<ushort> starts = [0x41, 0x3B1, 0xFFFF];
        ReadOnlySpan<ushort> deltas = [unchecked((ushort)(1 - 0x41)), 0, 1];
        for (int i = 0; i < 3; i++)
        {
            Put16(bmp, 14 + (i * 2), ends[i]);
            Put16(bmp, 22 + (i * 2), starts[i]);
            Put16(bmp, 28 + (i * 2), deltas[i]);
        }

        Put16(bmp, 34 + 2, 4);   // the second segment's range offset: 4 bytes on, the glyph array's first entry
        Put16(bmp, 40, 3);

        var full = new byte[16 + (3 * 12)];
        Put16(full, 0, 12);
        Put32(full, 4, (uint)full.Length);
        Put32(full, 12, 3);
        ReadOnlySpan<uint> groups = [0x41, 0x42, 1, 0x3B1, 0x3B1, 3, 0x1F600, 0x1F600, 2];
        for (int i = 0; i < groups.Length; i++)
        {
            Put32(full, 16 + (i * 4), groups[i]);
        }

        int maps = withFullMap ? 2 : 1;
        var cmap = new byte[4 + (maps * 8) + bmp.Length + (withFullMap ? full.Length : 0)];
        Put16(cmap, 2, (ushort)maps);
        Put16(cmap, 4, 3);
        Put16(cmap, 6, 1);
        Put32(cmap, 8, (uint)(4 + (maps * 8)));
        bmp.CopyTo(cmap, 4 + (maps * 8));
        if (withFullMap)
        {
            Put16(cmap, 12, 3);
            Put16(cmap, 14, 10);
            Put32(cmap, 16, (uint)(4 + (maps * 8) + bmp.Length));
            full.CopyTo(cmap, 4 + (maps * 8) + bmp.Length);
        }

        (string Tag, byte[] Data)[] tables = [("cmap", cmap), ("head", new byte[54]), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp)];
        var file = new List<byte>(new byte[12 + (tables.Length * 16)]);
        var header = new byte[12 + (tables.Length * 16)];
        Put32(header, 0, 0x00010000);
        Put16(header, 4, (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            int record = 12 + (i * 16);
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(header, record);
            Put32(header, record + 8, (uint)file.Count);
            Put32(header, record + 12, (uint)tables[i].Data.Length);
            file.AddRange(tables[i].Data);
        }

        var bytes = file.ToArray();
        header.CopyTo(bytes, 0);
        return bytes;
    }

    private static void Put16(byte[] data, int at, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(at), value);

    private static void Put32(byte[] data, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
}
