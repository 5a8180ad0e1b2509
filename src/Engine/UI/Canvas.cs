using System.Numerics;

namespace Conquest.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, laid out in the reference resolution scaled to the screen.</summary>
    ScreenSpace,

    /// <summary>Placed in the world by its transform (health bars over units).</summary>
    WorldSpace,
}

/// <summary>The root of a tree of interface elements.</summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait resolution layouts are authored in; it is scaled to fit the screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Canvases with a higher order are drawn over, and hit before, lower ones.</summary>
    public int SortingOrder { get; set; }
}
