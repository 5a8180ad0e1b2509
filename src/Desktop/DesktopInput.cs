using System.Numerics;
using Conquest.Engine;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// Maps the window's input onto the engine's: the left mouse button is the one finger, Escape and Backspace are
/// the back key. The engine counts screen y from the bottom, the window from the top; this is where that flips.
/// raylib samples the button once a frame; the quick taps that fall between two samples are heard from
/// <see cref="RawPointerButtons"/> when it could be opened.
/// </summary>
internal sealed class DesktopInput(RawPointerButtons? rawButtons) : IDisposable
{
    private readonly QuickTapCounter _taps = new();

    public void Poll(World world)
    {
        int height = FollowWindow(world);

        // The key queue sees every press, even one released within the same frame, which IsKeyPressed can miss.
        bool back = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            back |= (KeyboardKey)key is KeyboardKey.Escape or KeyboardKey.Backspace;
        }

        // The raw events come from the whole screen; only those while the pointer is over the window are ours.
        rawButtons?.Drain(_taps, Raylib.IsCursorOnScreen());
        Vector2 mouse = Raylib.GetMousePosition();
        _taps.Report(world.Input, new InputState(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            new Vector2(mouse.X, height - mouse.Y),
            back));
    }

    /// <summary>Tells the world the window's size when it changed; answers the height.</summary>
    public static int FollowWindow(World world)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        if (width != world.Screen.Width || height != world.Screen.Height)
        {
            world.Screen.Resize(width, height);
        }

        return height;
    }

    public void Dispose() => rawButtons?.Dispose();
}
