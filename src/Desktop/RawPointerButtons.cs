using System.Runtime.InteropServices;
using Conquest.Engine;

namespace Conquest.Desktop;

/// <summary>
/// Hears every press and release of the primary pointer button from the X server, for the quick taps raylib
/// misses: raylib keeps only the button's state at each poll, so a press and release handled in one poll (a
/// tap on a touchpad) never show there, and its window layer gives no way to see the events themselves.
///
/// It opens an X connection of its own and asks XInput2 for raw button events on the root window. Raw events
/// go to every client that asks, even while the game's window holds the press's implicit grab (XInput 2.1 and
/// later; so that version is required). They carry the physical button, before the pointer map that makes a
/// left-handed mouse's right button the primary one, so the map is read at start and whenever it changes.
///
/// Where any of this is missing (no libXi, no XInput2, a display that is not X) <see cref="Open"/> logs one
/// warning and gives none: the game then sees the button as raylib samples it, as it always did. Reading the
/// events each frame allocates nothing.
/// </summary>
internal sealed unsafe partial class RawPointerButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int AllMasterDevices = 1;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;

    /// <summary>Xlib's XEvent: a union padded to 24 longs.</summary>
    private const int EventBytes = 24 * 8;

    /// <summary>The most buttons the core protocol's pointer map has.</summary>
    private const int MaxButtons = 256;

    private readonly IntPtr _display;
    private readonly int _extensionOpcode;
    private byte* _event;
    private int _primaryButton;

    private RawPointerButtons(IntPtr display, int extensionOpcode)
    {
        _display = display;
        _extensionOpcode = extensionOpcode;
        _event = (byte*)NativeMemory.AllocZeroed(EventBytes);
        ReadPrimaryButton();
    }

    /// <summary>Starts listening, or logs why quick taps will be missed and returns null.</summary>
    public static RawPointerButtons? Open(Log log)
    {
        string? problem;
        RawPointerButtons? buttons = null;
        try
        {
            buttons = TryOpen(out problem);
        }
        catch (DllNotFoundException)
        {
            problem = "libXi.so.6 or libX11.so.6 is missing (Debian: apt-get install libxi6 libx11-6)";
        }
        catch (EntryPointNotFoundException)
        {
            problem = "libXi.so.6 has no XInput2 (Debian: apt-get install libxi6)";
        }

        if (problem is not null)
        {
            log.Warning($"A tap pressed and released within one frame will be missed: {problem}.");
        }

        return buttons;
    }

    /// <summary>
    /// Counts the primary button's presses and releases heard since the last call into <paramref name="taps"/>
    /// when <paramref name="overWindow"/>; otherwise they were meant for another window and are dropped.
    /// </summary>
    public void Drain(QuickTapCounter taps, bool overWindow)
    {
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            int type = ((EventHeader*)_event)->Type;
            if (type == MappingNotify)
            {
                if (((MappingEvent*)_event)->Request == MappingPointer)
                {
                    ReadPrimaryButton();
                }

                continue;
            }

            var cookie = (GenericEventCookie*)_event;
            if (type != GenericEvent || cookie->Extension != _extensionOpcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            var raw = (RawEvent*)cookie->Data;
            if (overWindow && raw->Detail == _primaryButton)
            {
                if (cookie->EvType == RawButtonPress)
                {
                    taps.CountPress();
                }
                else if (cookie->EvType == RawButtonRelease)
                {
                    taps.CountRelease();
                }
            }

            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_event is null)
        {
            return;
        }

        _ = XCloseDisplay(_display);
        NativeMemory.Free(_event);
        _event = null;
    }

    private static RawPointerButtons? TryOpen(out string? problem)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            problem = "no X display to listen on";
            return null;
        }

        bool kept = false;
        try
        {
            problem = SelectRawButtons(display, out int opcode);
            if (problem is not null)
            {
                return null;
            }

            kept = true;
            return new RawPointerButtons(display, opcode);
        }
        finally
        {
            // Also when libXi turns out to be missing only now, after libX11 opened the connection.
            if (!kept)
            {
                _ = XCloseDisplay(display);
            }
        }
    }

    private static string? SelectRawButtons(IntPtr display, out int opcode)
    {
        int extension, firstEvent, firstError;
        int major = 2, minor = 2;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            opcode = XQueryExtension(display, name, &extension, &firstEvent, &firstError) == 0 ? 0 : extension;
        }

        if (opcode == 0)
        {
            return "the X server has no XInput extension";
        }

        if (XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            return $"the X server's XInput is {major}.{minor}, older than 2.1";
        }

        // One bit per event type; the two raw button events sit in the mask's second and third bytes.
        byte* mask = stackalloc byte[3];
        mask[0] = 0;
        mask[1] = 0;
        mask[2] = 0;
        mask[RawButtonPress / 8] |= (byte)(1 << (RawButtonPress % 8));
        mask[RawButtonRelease / 8] |= (byte)(1 << (RawButtonRelease % 8));
        var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
        {
            return "the X server refused raw button events";
        }

        _ = XFlush(display);
        return null;
    }

    /// <summary>The physical button that the pointer map makes button 1; 0, no button, when none is.</summary>
    private void ReadPrimaryButton()
    {
        byte* map = stackalloc byte[MaxButtons];
        int count = XGetPointerMapping(_display, map, MaxButtons);
        _primaryButton = 0;
        for (int i = 0; i < count; i++)
        {
            if (map[i] == 1)
            {
                _primaryButton = i + 1;
                return;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(IntPtr display, byte* name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, GenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, GenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);

    // Xlib's structures as far as they are read; C's alignment rules give the same offsets. X's long is nuint.
    [StructLayout(LayoutKind.Sequential)]
    private struct EventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventCookie
    {
        public EventHeader Header;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MappingEvent
    {
        public EventHeader Header;
        public nuint Window;
        public int Request;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public EventHeader Header;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
