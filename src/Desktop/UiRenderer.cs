using Conquest.Engine;

namespace Conquest.Desktop;

/// <summary>Draws the interface: world-space canvases over the scene, then the screen-space canvases.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Draws after the 3D pass, between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world) => ArgumentNullException.ThrowIfNull(world);

    public void Dispose()
    {
    }
}
