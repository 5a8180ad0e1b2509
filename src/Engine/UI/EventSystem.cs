using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// Sends pointer presses and clicks to the topmost interactable interface element, and tracks the on-screen
/// joysticks.
///
/// Hit testing (<see cref="Raycast"/>): only screen-space canvases take the pointer, the highest sorting order
/// first; inside a canvas the element drawn last is hit first (later siblings over earlier ones, children over
/// their parent). An element is hit when it is active, its graphic enabled with <see cref="Graphic.RaycastTarget"/>
/// on, and no enabled canvas group above it has <see cref="CanvasGroup.BlocksRaycasts"/> off; alpha plays no
/// part, so an invisible panel that blocks still blocks. The hit element is the end of the search: what lies
/// behind it gets nothing, even when the hit element does nothing with the pointer (a modal backdrop, a
/// button under a non-interactable group).
///
/// Events go from the hit element up its parents to the first component that handles them: down and up
/// (<see cref="IPointerDownHandler"/>, <see cref="IPointerUpHandler"/>), and click
/// (<see cref="IPointerClickHandler"/>: buttons and toggles are click handlers). A click needs the press and the
/// release to find the same click handler; the release may come in the frame of the press. Up goes to the
/// handler found at the press, wherever the pointer is then. An exception in a handler is logged and the frame
/// goes on.
///
/// Each frame, in the pointer phase after the physics steps: the press of this frame, then its release, then
/// the joysticks. Nothing is allocated per frame.
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly ITextMeasurer _defaultMeasurer = new FixedWidthTextMeasurer();
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<(Canvas Canvas, float Depth)> _worldCanvases = [];
    private ITextMeasurer? _measurer;
    private long _enableSequence;

    private IPointerDownHandler? _pressedDown;
    private IPointerUpHandler? _pressedUp;
    private IPointerClickHandler? _pressedClick;
    private Vector2 _pressPosition;

    internal EventSystem(World world) => _world = world;

    /// <summary>
    /// How texts are measured for wrapping and link hit tests. The host installs one that matches its drawing;
    /// until then every character is half its size wide (<see cref="FixedWidthTextMeasurer"/>). Setting none
    /// restores that.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public ITextMeasurer TextMeasurer
    {
        get => _measurer ?? _defaultMeasurer;
        set => _measurer = value;
    }

    /// <summary>Whether the pointer is over an element that takes it (see <see cref="Raycast"/>), asked now.</summary>
    public bool IsPointerOverInterface => Raycast(_world.Input.PointerPosition) is not null;

    /// <summary>Whether the pointer is over an element that would answer a click now (an interactable button or toggle, or another click handler).</summary>
    public bool IsPointerOverInteractable => IsInteractable(FindHandler<IPointerClickHandler>(Raycast(_world.Input.PointerPosition)));

    /// <summary>
    /// Whether the latest press went down on the interface, so that it belongs to the interface and not to the
    /// game (a joystick ignores it). Kept until the next press.
    /// </summary>
    public bool PressStartedOverInterface { get; private set; }

    /// <summary>Whether a modal canvas (<see cref="Canvas.Modal"/>) is shown now.</summary>
    public bool IsModalShown
    {
        get
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                if (_canvases[i] is { Modal: true, IsShown: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The joysticks that are active and enabled, for drawing.</summary>
    public IReadOnlyList<Joystick> Joysticks => _joysticks;

    /// <summary>The topmost element at a screen point that takes the pointer, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortScreenCanvases();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!UiLayout.TryGetCanvasRect(canvas, out var rect, out float scale))
            {
                continue;
            }

            var transform = canvas.Owner.TransformInternal;
            bool blocks = transform.ParentInternal is null || GroupState.At(transform.ParentInternal).BlocksRaycasts;
            var hit = blocks ? Hit(transform, rect, scale, screenPoint, root: true) : null;
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks every shown canvas in drawing order: world-space canvases first, the farthest from the main camera
    /// first; then screen-space canvases by sorting order. Inside a canvas, parents come before their children
    /// and earlier siblings before later ones. Inactive objects, disabled graphics and subtrees faded to nothing
    /// are left out.
    /// </summary>
    public void VisitGraphics(IGraphicVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        SortWorldCanvases();
        for (int i = 0; i < _worldCanvases.Count; i++)
        {
            VisitCanvas(_worldCanvases[i].Canvas, visitor);
        }

        SortScreenCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            VisitCanvas(_sorted[i], visitor);
        }
    }

    internal void Register(Canvas canvas)
    {
        canvas.EnableSequence = ++_enableSequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Joystick joystick) => _joysticks.Add(joystick);

    internal void Unregister(Joystick joystick) => _joysticks.Remove(joystick);

    /// <summary>The frame's pointer phase, after the physics steps.</summary>
    internal void DispatchPointer()
    {
        var input = _world.Input;
        if (input.PointerPressed)
        {
            Press(input.PointerPressPosition);
        }

        if (input.PointerReleased)
        {
            Release(input.PointerPosition);
        }

        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].Track(input, this);
        }
    }

    private static bool IsInteractable(IPointerClickHandler? handler) => handler switch
    {
        null => false,
        Button button => button.IsInteractableInHierarchy,
        Toggle toggle => toggle.IsInteractableInHierarchy,
        _ => true,
    };

    private static T? FindHandler<T>(Graphic? hit)
        where T : class
    {
        if (hit is null)
        {
            return null;
        }

        for (var t = hit.Owner.TransformInternal; t is not null; t = t.ParentInternal)
        {
            var components = t.Owner.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i] is { IsDestroyed: false, EnabledFlag: true })
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static bool IsLive(object? handler) =>
        handler is Component { IsDestroyed: false, EnabledFlag: true } component && component.Owner.ActiveInHierarchyFlag;

    private static Graphic? Hit(Transform transform, ScreenRect parentRect, float scale, Vector2 point, bool root)
    {
        var go = transform.Owner;
        if (!go.ActiveInHierarchyFlag || !GroupState.Open.Through(go).BlocksRaycasts)
        {
            return null;
        }

        var rect = root ? parentRect : UiLayout.Place(go, parentRect, scale);
        var children = transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], rect, scale, point, root: false);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (!rect.Contains(point))
        {
            return null;
        }

        var components = go.ComponentList;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsDestroyed: false, EnabledFlag: true, RaycastTarget: true } graphic)
            {
                return graphic;
            }
        }

        return null;
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position);
        PressStartedOverInterface = hit is not null;
        _pressPosition = position;
        _pressedDown = FindHandler<IPointerDownHandler>(hit);
        _pressedUp = FindHandler<IPointerUpHandler>(hit);
        _pressedClick = FindHandler<IPointerClickHandler>(hit);
        if (_pressedDown is { } down)
        {
            Deliver(down, new PointerEventData(position, position), Phase.Down);
        }
    }

    private void Release(Vector2 position)
    {
        var data = new PointerEventData(position, _pressPosition);
        var up = _pressedUp;
        var pressedClick = _pressedClick;
        _pressedDown = null;
        _pressedUp = null;
        _pressedClick = null;

        if (up is not null && IsLive(up))
        {
            Deliver(up, data, Phase.Up);
        }

        if (pressedClick is not null && IsLive(pressedClick)
            && ReferenceEquals(FindHandler<IPointerClickHandler>(Raycast(position)), pressedClick))
        {
            Deliver(pressedClick, data, Phase.Click);
        }
    }

    private void Deliver(object handler, PointerEventData data, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Down:
                    ((IPointerDownHandler)handler).OnPointerDown(data);
                    break;
                case Phase.Up:
                    ((IPointerUpHandler)handler).OnPointerUp(data);
                    break;
                default:
                    ((IPointerClickHandler)handler).OnPointerClick(data);
                    break;
            }
        }
        catch (Exception exception)
        {
            _world.ReportException(handler as Component, $"OnPointer{phase}", exception);
        }
    }

    private void VisitCanvas(Canvas canvas, IGraphicVisitor visitor)
    {
        if (!UiLayout.TryGetCanvasRect(canvas, out var rect, out float scale))
        {
            return;
        }

        var transform = canvas.Owner.TransformInternal;
        var state = transform.ParentInternal is null ? GroupState.Open : GroupState.At(transform.ParentInternal);
        Visit(transform, rect, scale, state, visitor, root: true);
    }

    private void Visit(Transform transform, ScreenRect parentRect, float scale, GroupState state, IGraphicVisitor visitor, bool root)
    {
        var go = transform.Owner;
        if (!go.ActiveInHierarchyFlag)
        {
            return;
        }

        state = state.Through(go);
        if (state.Alpha <= 0f)
        {
            return;
        }

        var rect = root ? parentRect : UiLayout.Place(go, parentRect, scale);
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDestroyed: false, EnabledFlag: true } graphic)
            {
                visitor.VisitGraphic(graphic, rect, scale, state.Alpha);
            }
        }

        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect, scale, state, visitor, root: false);
        }
    }

    /// <summary>The shown screen-space root canvases, bottom first; insertion sort, as the order rarely changes.</summary>
    private void SortScreenCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !UiLayout.IsRootCanvas(canvas))
            {
                continue;
            }

            int at = _sorted.Count;
            _sorted.Add(canvas);
            while (at > 0 && UiLayout.CompareForDrawing(_sorted[at - 1], canvas) > 0)
            {
                _sorted[at] = _sorted[at - 1];
                at--;
            }

            _sorted[at] = canvas;
        }
    }

    /// <summary>The world-space root canvases in front of the main camera, farthest first.</summary>
    private void SortWorldCanvases()
    {
        _worldCanvases.Clear();
        var camera = _world.Cameras.Main;
        if (camera is null || camera.IsDestroyed || !camera.IsActiveAndEnabled)
        {
            return;
        }

        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !UiLayout.IsRootCanvas(canvas))
            {
                continue;
            }

            float depth = camera.WorldToViewportPoint(canvas.Owner.TransformInternal.Position).Z;
            int at = _worldCanvases.Count;
            _worldCanvases.Add((canvas, depth));
            while (at > 0 && _worldCanvases[at - 1].Depth < depth)
            {
                _worldCanvases[at] = _worldCanvases[at - 1];
                at--;
            }

            _worldCanvases[at] = (canvas, depth);
        }
    }

    private enum Phase
    {
        Down,
        Up,
        Click,
    }
}
