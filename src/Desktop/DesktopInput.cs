using System.Numerics;
using Conquest.Engine;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// Maps the window's input onto the engine's: the left mouse button is the one finger, Escape and Backspace are
/// the back key. The engine counts screen y from the bottom, the window from the top; this is where that flips.
/// </summary>
internal static class DesktopInput
{
    public static void Poll(World world)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        if (width != world.Screen.Width || height != world.Screen.Height)
        {
            world.Screen.Resize(width, height);
        }

        // The key queue sees every press, even one released within the same frame, which IsKeyPressed can miss.
        bool back = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            back |= (KeyboardKey)key is KeyboardKey.Escape or KeyboardKey.Backspace;
        }

        Vector2 mouse = Raylib.GetMousePosition();
        world.Input.Report(new InputState(
            Raylib.IsMouseButtonDown(MouseButton.Left),
            new Vector2(mouse.X, height - mouse.Y),
            back));
    }
}
