using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>Saves what has been drawn so far in this frame as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call after the frame is drawn and before EndDrawing: the back buffer is undefined once it is swapped.
    /// The image is always PNG, whatever the file's extension, and the file's folder is made if missing.
    /// Returns null on success, else why it failed.
    /// </summary>
    public static string? Save(string path)
    {
        // raylib batches draw calls; without a flush the last of them are still waiting in the batch, not in the buffer.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            byte[]? png = EncodePng(image);
            if (png is null)
            {
                return "raylib could not encode the frame as PNG";
            }

            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(full, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ExportImage takes its format from the file name; encoding in memory keeps the format PNG for any name.
    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* fileType = ".png\0"u8)
        {
            data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
        }

        if (data == null || size <= 0)
        {
            return null;
        }

        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
