using System.Numerics;

namespace Conquest.Engine;

/// <summary>What the canvas groups above an element make of it: the product of their alphas, and whether all
/// of them let it be interacted with and hit.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    /// <summary>This state with the enabled groups on <paramref name="go"/> applied (a disabled group does nothing).</summary>
    public GroupState Through(GameObject go)
    {
        var state = this;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsDestroyed: false, EnabledFlag: true } group)
            {
                state = new GroupState(state.Alpha * group.Alpha, state.Interactable && group.Interactable, state.BlocksRaycasts && group.BlocksRaycasts);
            }
        }

        return state;
    }

    /// <summary>The state at <paramref name="transform"/>, its own groups included, from every group above it.</summary>
    public static GroupState At(Transform transform)
    {
        var state = Open;
        for (var t = transform; t is not null; t = t.ParentInternal)
        {
            state = state.Through(t.Owner);
        }

        return state;
    }
}

/// <summary>Rectangles and tree lookups shared by the event system, the texts and the host's drawing.</summary>
internal static class UiLayout
{
    /// <summary>The first live component of type <typeparamref name="T"/> on the object, or none; allocates nothing.</summary>
    public static T? Find<T>(GameObject go)
        where T : class
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The outermost enabled canvas at or above <paramref name="transform"/>: the root of its tree.</summary>
    public static Canvas? FindRootCanvas(Transform transform)
    {
        Canvas? root = null;
        for (var t = transform; t is not null; t = t.ParentInternal)
        {
            if (Find<Canvas>(t.Owner) is { EnabledFlag: true } canvas)
            {
                root = canvas;
            }
        }

        return root;
    }

    public static bool IsRootCanvas(Canvas canvas)
    {
        for (var t = canvas.Owner.TransformInternal.ParentInternal; t is not null; t = t.ParentInternal)
        {
            if (Find<Canvas>(t.Owner) is { EnabledFlag: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The rectangle of a canvas on the screen and its screen pixels per canvas unit. False when it is not shown:
    /// inactive or disabled, or world-space with no active main camera or behind it.
    /// </summary>
    public static bool TryGetCanvasRect(Canvas canvas, out ScreenRect rect, out float scale)
    {
        rect = default;
        scale = 0f;
        if (canvas.IsDestroyed || !canvas.EnabledFlag || !canvas.Owner.ActiveInHierarchyFlag)
        {
            return false;
        }

        var screen = canvas.Owner.WorldInternal.Screen;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            scale = Canvas.ScreenScaleFactor(screen.Width, screen.Height);
            rect = new ScreenRect(0f, 0f, screen.Width, screen.Height);
            return true;
        }

        var camera = canvas.Owner.WorldInternal.Cameras.Main;
        if (camera is null || camera.IsDestroyed || !camera.EnabledFlag || !camera.Owner.ActiveInHierarchyFlag)
        {
            return false;
        }

        var transform = canvas.Owner.TransformInternal;
        var position = transform.Position;
        var at = camera.WorldToScreenPoint(position);
        if (!(at.Z >= camera.NearClip) || at.Z > camera.FarClip)
        {
            return false;
        }

        // The card faces the camera, so a unit along the camera's up at the card's depth gives its pixels per unit.
        var above = camera.WorldToScreenPoint(position + camera.Transform.Up);
        float pixelsPerUnit = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(above.X, above.Y));
        var shape = Find<RectTransform>(canvas.Owner);
        var size = shape?.SizeDelta ?? new Vector2(100f, 100f);
        var pivot = shape?.Pivot ?? new Vector2(0.5f, 0.5f);
        var lossy = transform.LossyScale;

        // Elements inside are laid out with one scale; a canvas is expected to be scaled evenly.
        scale = pixelsPerUnit * MathF.Abs(lossy.X);
        float width = size.X * scale;
        float height = size.Y * pixelsPerUnit * MathF.Abs(lossy.Y);
        rect = new ScreenRect(at.X - (width * pivot.X), at.Y - (height * pivot.Y), width, height);
        return float.IsFinite(rect.X) && float.IsFinite(rect.Y) && float.IsFinite(scale);
    }

    /// <summary>
    /// The rectangle of any object under a shown canvas, and the scale of that canvas. False when the object is
    /// not under one.
    /// </summary>
    public static bool TryGetRect(Transform transform, out ScreenRect rect, out float scale)
    {
        rect = default;
        scale = 0f;
        if (transform.IsDestroyed)
        {
            return false;
        }

        var canvas = FindRootCanvas(transform);
        if (canvas is null || !TryGetCanvasRect(canvas, out var canvasRect, out scale))
        {
            return false;
        }

        rect = Derive(transform, canvas.Owner.TransformInternal, canvasRect, scale);
        return true;
    }

    /// <summary>The rectangle of an object inside a parent's rectangle: its own rect transform's, or the parent's.</summary>
    public static ScreenRect Place(GameObject go, ScreenRect parent, float scale) =>
        Find<RectTransform>(go) is { } shape ? shape.Place(parent, scale) : parent;

    /// <summary>
    /// Orders canvases for drawing: sorting order, then hierarchy order (a later one is drawn over an earlier
    /// one), then the order in which they were enabled.
    /// </summary>
    public static int CompareForDrawing(Canvas a, Canvas b)
    {
        int bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        if (bySorting != 0)
        {
            return bySorting;
        }

        int byHierarchy = CompareHierarchy(a.Owner.TransformInternal, b.Owner.TransformInternal);
        return byHierarchy != 0 ? byHierarchy : a.EnableSequence.CompareTo(b.EnableSequence);
    }

    /// <summary>Depth-first order of two transforms of one scene (parent before child); 0 across scenes.</summary>
    public static int CompareHierarchy(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b) || !ReferenceEquals(a.Owner.SceneInternal, b.Owner.SceneInternal))
        {
            return 0;
        }

        int depthA = Depth(a);
        int depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.ParentInternal!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.ParentInternal!;
            depthB--;
        }

        if (ReferenceEquals(x, y))
        {
            // One is an ancestor of the other: the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }

        while (!ReferenceEquals(x.ParentInternal, y.ParentInternal))
        {
            x = x.ParentInternal!;
            y = y.ParentInternal!;
        }

        var siblings = x.ParentInternal?.ChildList ?? x.Owner.SceneInternal?.RootTransforms;
        return siblings is null ? 0 : siblings.IndexOf(x).CompareTo(siblings.IndexOf(y));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.ParentInternal; p is not null; p = p.ParentInternal)
        {
            depth++;
        }

        return depth;
    }

    private static ScreenRect Derive(Transform transform, Transform canvas, ScreenRect canvasRect, float scale)
    {
        if (ReferenceEquals(transform, canvas))
        {
            return canvasRect;
        }

        var parentRect = Derive(transform.ParentInternal!, canvas, canvasRect, scale);
        return Place(transform.Owner, parentRect, scale);
    }
}
