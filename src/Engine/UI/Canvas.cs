using System.Numerics;

namespace Conquest.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, laid out in the reference resolution scaled to the screen.</summary>
    ScreenSpace,

    /// <summary>Placed in the world by its transform (health bars over units).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface elements. Only the outermost active canvas of a tree is a root; a canvas
/// below another one is laid out and drawn as a plain element of the outer tree.
///
/// Screen space: the canvas covers the whole screen. Its scale (screen pixels per reference pixel) is the
/// largest at which the whole reference resolution still fits, <c>min(width / 1080, height / 1920)</c>, so
/// the canvas is the reference size along one axis and larger along the other: on a screen wider or taller
/// than 9:16 everything authored for the reference still shows, and what is anchored to an edge moves out to
/// that edge. Its own rect transform, if any, is ignored.
///
/// World space: the canvas's rect transform gives its size (<see cref="RectTransform.SizeDelta"/>, in world
/// units before the transform's scale) and its pivot, which sits at the transform's position. It is drawn as a
/// card that faces the main camera, so it reads the right way round whatever the object's rotation; it is
/// seen only while its position is in front of the main camera, and it takes no pointer input.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait resolution layouts are authored in; it is scaled to fit the screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    // Canvases with equal sorting order are ordered by hierarchy, and by the time they were enabled when their
    // places cannot be compared (different scenes).
    internal long EnableSequence;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Canvases with a higher order are drawn over, and hit before, lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// Whether the canvas, while shown, takes every input: the back key reaches nothing else
    /// (<see cref="InputSystem.BackPressed"/>), and a full-screen backdrop on it takes the pointer. For what stands
    /// over the whole game, such as an ad on show.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Screen pixels per reference pixel of a screen-space canvas on a screen of this size.</summary>
    public static float ScreenScaleFactor(int screenWidth, int screenHeight) =>
        MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);

    /// <summary>The canvas's rectangle on the screen now; empty when it is not shown (see <see cref="IsShown"/>).</summary>
    public ScreenRect ScreenRect => UiLayout.TryGetCanvasRect(this, out var rect, out _) ? rect : default;

    /// <summary>Screen pixels per canvas unit now (reference pixels, or world units times scale for a world-space canvas).</summary>
    public float ScaleFactor => UiLayout.TryGetCanvasRect(this, out _, out float scale) ? scale : 0f;

    /// <summary>
    /// Whether the canvas is drawn now: active, enabled, the root of its tree, and, in world space, in front of an
    /// active main camera.
    /// </summary>
    public bool IsShown => IsActiveAndEnabled && UiLayout.IsRootCanvas(this) && UiLayout.TryGetCanvasRect(this, out _, out _);

    protected internal override void OnEnable() => World.EventSystem.Register(this);

    protected internal override void OnDisable() => World.EventSystem.Unregister(this);
}
