using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A pointer at the edge of the screen toward a target that lies outside the central part of the view: shown,
/// placed and turned every 0.02 s while the target is off centre, hidden otherwise.
///
/// The arrow stands inside this component's own element, which the interface keeps clear of its buttons, so it
/// never lands on one. A target behind the camera, whose projection comes out mirrored, is pointed at on the
/// side where it lies.
/// </summary>
public sealed class PlaceNavigation : Component
{
    public const float StepSeconds = 0.02f;

    /// <summary>How far in from each edge of the view the central part begins, and where the arrow stops.</summary>
    public const float Margin = 0.05f;

    public Camera? _camera;

    /// <summary>The arrow image that is shown, moved and turned.</summary>
    public GameObject? _navigation;

    /// <summary>What to point at; none at first.</summary>
    public GameObject? _target;

    /// <summary>Move the arrow but never turn it.</summary>
    public bool _isLockRotation;

    public void SetTarget(GameObject? target) => _target = target;

    /// <summary>
    /// Places the arrow at a viewport point, held inside this component's own element, and, unless locked, turns it
    /// to point there from the element's centre.
    /// </summary>
    public void ShowNavigation(Vector3 viewportPoint)
    {
        var arrow = Arrow;
        var camera = _camera ?? throw new InvalidOperationException($"'{Name}' has no camera.");
        var screen = camera.ViewportToScreenPoint(viewportPoint);
        var point = new Vector2(screen.X, screen.Y);
        var own = OwnRect;
        if (own is { } area)
        {
            point = Vector2.Clamp(point, area.Min, area.Max);
        }

        if (!_isLockRotation)
        {
            var up = point - (own?.Center ?? new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f));
            arrow.Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ, new Vector3(up, 0f));
        }

        MoveTo(arrow, point);
    }

    protected override void Start()
    {
        _camera = World.Cameras.Main;
        StartCoroutine(Follow());
    }

    private GameObject Arrow => _navigation ?? throw new InvalidOperationException($"'{Name}' has no arrow to show.");

    private IEnumerator<Wait> Follow()
    {
        var step = Wait.Seconds(StepSeconds);
        while (Enabled)
        {
            Place();
            yield return step;
        }
    }

    private void Place()
    {
        var arrow = Arrow;
        if (_target.IsAlive() && _camera.IsAlive())
        {
            var viewport = _camera.WorldToViewportPoint(_target.Transform.Position);
            if (viewport.Z < 0f)
            {
                viewport = PastTheEdge(viewport);
            }

            if (viewport.X < Margin || viewport.X > 1f - Margin || viewport.Y < Margin || viewport.Y > 1f - Margin)
            {
                if (!arrow.ActiveSelf)
                {
                    arrow.SetActive(true);
                }

                ShowNavigation(new Vector3(Math.Clamp(viewport.X, Margin, 1f - Margin), Math.Clamp(viewport.Y, Margin, 1f - Margin), viewport.Z));
                return;
            }
        }

        if (arrow.ActiveSelf)
        {
            arrow.SetActive(false);
        }
    }

    /// <summary>
    /// A point behind the camera: its projection is mirrored through the view's centre, so it is turned back, and
    /// pushed out past the view's edge, where the arrow points toward it.
    /// </summary>
    private static Vector3 PastTheEdge(Vector3 viewport)
    {
        var away = new Vector2(0.5f - viewport.X, 0.5f - viewport.Y);
        float reach = MathF.Max(MathF.Abs(away.X), MathF.Abs(away.Y));

        // Straight behind: below the view, as the ground behind the soldier is.
        var edge = reach > 1e-6f ? away / reach : -Vector2.UnitY;
        return new Vector3(0.5f + edge.X, 0.5f + edge.Y, viewport.Z);
    }

    /// <summary>This component's own element on the screen, where the arrow may stand; none without one.</summary>
    private ScreenRect? OwnRect => GetComponent<RectTransform>() is { } rect && rect.ScreenRect is { Width: > 0f, Height: > 0f } own ? own : null;

    /// <summary>Puts an element's pivot on a screen point, through its anchored position in its parent.</summary>
    private static void MoveTo(GameObject element, Vector2 screenPoint)
    {
        var rect = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The arrow '{element.Name}' has no rect transform.");
        var canvas = element.GetComponentInParent<Canvas>(includeInactive: true) ?? throw new InvalidOperationException($"The arrow '{element.Name}' is on no canvas.");
        var parent = element.Transform.Parent;
        ScreenRect area = parent is null || parent.GetComponent<Canvas>() is not null || parent.GetComponent<RectTransform>() is not { } parentRect
            ? canvas.ScreenRect
            : parentRect.ScreenRect;
        float scale = canvas.ScaleFactor;
        if (scale <= 0f)
        {
            return;
        }

        var anchor = area.Min + (area.Size * rect.AnchorMin);
        rect.AnchoredPosition = (screenPoint - anchor) / scale;
    }
}
