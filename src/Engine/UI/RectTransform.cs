using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// The 2D layout of an interface element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own size), a position of the pivot relative to the anchors, and a size added to the
/// anchors' span. Units are reference-resolution pixels with y up.
///
/// The rectangle in screen pixels follows from the parent's: the anchors pick a span of the parent
/// (<c>parent.min + parent.size * anchor</c>), the size is that span plus <see cref="SizeDelta"/>, and the pivot
/// sits at the span's pivot point moved by <see cref="AnchoredPosition"/>; reference pixels are multiplied by the
/// canvas's <see cref="Canvas.ScaleFactor"/>. An object under a canvas that has no rect transform takes its
/// parent's rectangle. Rectangles are derived when asked rather than stored: the derivation is a few
/// multiplications per level, cheaper than checking whether a stored one is still right after a re-parenting,
/// a resize or a moving world-space canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// The element's rectangle on the screen now, or an empty rectangle at the origin when it is not under an
    /// active canvas (or under a world-space canvas that no camera sees).
    /// </summary>
    public ScreenRect ScreenRect => UiLayout.TryGetRect(Transform, out var rect, out _) ? rect : default;

    /// <summary>Anchors the element at one point of its parent (fractions), its centre <paramref name="offset"/> from it, <paramref name="size"/> in reference pixels.</summary>
    public void AnchorAt(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
    }

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>, with <paramref name="scale"/> screen pixels per reference pixel.</summary>
    public ScreenRect Place(ScreenRect parent, float scale)
    {
        var anchorMin = parent.Min + (parent.Size * AnchorMin);
        var anchorMax = parent.Min + (parent.Size * AnchorMax);
        var size = anchorMax - anchorMin + (SizeDelta * scale);
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + (AnchoredPosition * scale);
        var min = pivotPoint - (size * Pivot);
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
