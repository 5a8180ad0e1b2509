using System.Globalization;
using System.Numerics;
using Conquest.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Conquest.Desktop;

/// <summary>
/// Draws one frame of the world into the window. For now that is the sky and the frame counter; everything
/// drawn goes through here, so the host loop stays the same as the picture grows. Create it after the window
/// is open and dispose it before the window closes: it owns GPU resources.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const int TextSize = 40;

    private static readonly Color Sky = new(126, 192, 238, 255);
    private static readonly Color Ink = new(18, 42, 74, 255);

    private readonly UiFont _font;

    public Renderer() => _font = UiFont.Load(TextSize);

    /// <summary>True when the system font is missing and raylib's built-in font draws the text.</summary>
    public bool UsesFallbackFont => _font.IsFallback;

    /// <summary>Draws between BeginDrawing and EndDrawing; the layout follows the window's current size.</summary>
    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Raylib.ClearBackground(Sky);

        string counter = string.Create(CultureInfo.InvariantCulture, $"Frame {world.Time.FrameCount}");
        Vector2 size = _font.Measure(counter, TextSize);
        var at = new Vector2((Raylib.GetScreenWidth() - size.X) / 2f, (Raylib.GetScreenHeight() - size.Y) / 2f);
        _font.Draw(counter, at, TextSize, Ink);
    }

    public void Dispose() => _font.Dispose();
}
