namespace Conquest.Engine;

/// <summary>Something drawn in an interface rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element can be hit by the pointer (and so block what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The root canvas of the tree this element is in, or none.</summary>
    public Canvas? Canvas => UiLayout.FindRootCanvas(Transform);

    /// <summary>The element's rectangle on the screen now (see <see cref="RectTransform.ScreenRect"/>).</summary>
    public ScreenRect ScreenRect => UiLayout.TryGetRect(Transform, out var rect, out _) ? rect : default;

    /// <summary>The opacity it is drawn with: its colour's alpha times every enabled canvas group above it.</summary>
    public float EffectiveAlpha => Color.A * GroupState.At(Transform).Alpha;
}
