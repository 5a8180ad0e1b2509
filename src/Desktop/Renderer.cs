using Conquest.Engine;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// Draws one frame of the world into the window: every enabled camera in turn, lower depth first (the main
/// camera first among equals), each into its own rectangle (a minimap in a corner draws over the main view),
/// then the interface over it all. Each camera draws the engine's active renderers (the enabled renderers on
/// active objects of the active scene and of the objects kept across loads) that its visibility pass found in
/// the camera's view. With no camera the window shows the default sky. Create it after the window is open and
/// dispose it before the window closes: it owns GPU resources.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly MeshBatch _meshes;
    private readonly CameraPass _pass;
    private readonly UiRenderer _ui;
    private readonly List<Camera> _order = [];

    public Renderer()
    {
        _meshes = new MeshBatch();
        _pass = new CameraPass(_meshes);
        _ui = new UiRenderer();
    }

    /// <summary>True when the system font is missing and raylib's built-in font draws the text.</summary>
    public bool UsesFallbackFont => _ui.UsesFallbackFont;

    /// <summary>Draws between BeginDrawing and EndDrawing; the layout follows the window's current size.</summary>
    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();

        var main = world.Cameras.Main;
        Raylib.ClearBackground(RaylibSpace.Color(main?.BackgroundColor ?? Camera.DefaultBackground));

        SortCameras(world.Cameras.ActiveCameras, main);
        foreach (var camera in _order)
        {
            _pass.Draw(camera, width, height);
        }

        _order.Clear();
        _ui.Draw(world);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _meshes.Dispose();
    }

    /// <summary>By depth, the main camera first among equals, then in the order the cameras were enabled; no allocation.</summary>
    private void SortCameras(IReadOnlyList<Camera> cameras, Camera? main)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int at = _order.Count;
            while (at > 0 && DrawsAfter(_order[at - 1], camera, main))
            {
                at--;
            }

            _order.Insert(at, camera);
        }
    }

    private static bool DrawsAfter(Camera placed, Camera candidate, Camera? main) =>
        placed.Depth > candidate.Depth || (placed.Depth == candidate.Depth && ReferenceEquals(candidate, main));
}
