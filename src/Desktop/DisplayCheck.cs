using System.Runtime.InteropServices;

namespace Conquest.Desktop;

/// <summary>
/// Finds out whether a window can be opened, without touching raylib: with no X display raylib does not fail
/// cleanly, it crashes inside InitWindow. So the host asks Xlib itself first and explains what to do instead.
/// </summary>
internal static partial class DisplayCheck
{
    public const string VirtualDisplayHint = "Run under a virtual display: xvfb-run -a dotnet run --project src/Desktop";

    /// <summary>Null when a window can be opened; otherwise one line for the user.</summary>
    public static string? Problem()
    {
        // Only the Linux build of raylib's window layer goes through X11; elsewhere the system has its own.
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return $"No display: DISPLAY is not set. {VirtualDisplayHint}";
        }

        try
        {
            // A null name makes Xlib use DISPLAY, the same as raylib's window layer will.
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"No display: cannot open X display '{display}'. {VirtualDisplayHint}";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"No display: libX11.so.6 is missing (Debian: apt-get install libx11-6). {VirtualDisplayHint}";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
