// Counts the distinct colours of a PNG image, so CI can tell a drawn frame from a blank one without any
// image tool on the machine: `dotnet run .ci/png-colours.cs -- FILE` prints "COUNT distinct colours in WxH".
// Reads 8-bit greyscale, RGB, grey with alpha and RGBA images without interlacing (what raylib writes).
// Exit codes: 0 counted, 2 bad usage, 3 not a PNG it can read.
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run .ci/png-colours.cs -- FILE.png");
    return 2;
}

try
{
    var (width, height, colours) = Png.CountColours(File.ReadAllBytes(args[0]));
    Console.WriteLine($"{colours} distinct colours in {width}x{height}");
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{args[0]}: {e.Message}");
    return 3;
}

internal static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height, int Colours) CountColours(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum,
        // hence 12 bytes beyond the data. The checksum is skipped, not verified.
        for (int at = Signature.Length; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length)
            {
                throw new InvalidDataException($"chunk {type} runs past the end of the file");
            }

            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                // Palette images (type 3) fall to 0 and are refused below. After the loop, 0 also
                // means that no header was met.
                channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException($"unsupported PNG (bit depth {depth}, colour type {colourType}, interlace {interlace})");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split across several IDAT chunks at any byte, so the
                // pieces are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        if (channels == 0 || width <= 0 || height <= 0)
        {
            throw new InvalidDataException("no image header");
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Starts as zeros, which is what the filters take as the row above the first one.
        var previous = new byte[stride];
        var row = new byte[stride];
        var seen = new HashSet<uint>();
        for (int y = 0; y < height; y++)
        {
            // One filter byte precedes each row. At the end of the data this gives -1, and the
            // ReadExactly that follows throws EndOfStreamException, an IOException, so the program
            // exits with 3.
            int filter = inflater.ReadByte();
            inflater.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                uint colour = 0;
                for (int c = 0; c < channels; c++)
                {
                    // Packs the samples with the first one highest: RGB 255, 128, 0 becomes
                    // 0xFF8000. Four 8-bit channels just fill the uint, and pixels that differ
                    // only in alpha count as different colours.
                    colour = (colour << 8) | row[(x * channels) + c];
                }

                seen.Add(colour);
            }

            (previous, row) = (row, previous);
        }

        return (width, height, seen.Count);
    }

    private static void Unfilter(int filter, byte[] row, byte[] previous, int bpp)
    {
        // Must run left to right and in place: left reads bytes of this row that are already
        // restored. Stepping back bpp bytes reaches the same channel of the neighbouring pixel,
        // and the first pixel uses 0 instead.
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
            // The cast keeps the low 8 bits, as the filters work modulo 256: 200 + 100 gives 44.
            row[i] = (byte)(row[i] + add);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
