/*
 * Checks how pointer input turns into interface events: which graphic under a point is hit, which
 * component receives the event and when a press and release count as a click. Each test builds its
 * own world, lays out canvases and elements, sends input through the click, press, drag and
 * release helpers or as raw input reports, and then compares what was recorded. Buttons made by
 * AddButton write their name into a shared list, so list order is click order. Ui.Centre gives a
 * point offset from the screen centre, (540, 960) at the default size, with y growing upwards. The
 * nested visitors and probe record the drawing walk and the handler calls.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void The_element_drawn_last_takes_the_click_children_over_parents_and_later_siblings_over_earlier()
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        var clicks = new List<string>();
        // Offsets from the centre along x: "first" covers -150 to 50, "second" covers -50 to 150,
        // and the child covers -70 to -30. The click at -50 therefore lands exactly on the left
        // edge of "second", and the expected result needs that edge to count as inside.
        var first = canvas.AddButton("first", new Vector2(-50f, 0f), new Vector2(200f, 200f), clicks);
        canvas.AddButton("second", new Vector2(50f, 0f), new Vector2(200f, 200f), clicks);
        first.AddButton("child", Vector2.Zero, new Vector2(40f, 40f), clicks);

        world.Click(Ui.Centre(20f));   // both siblings cover it
        world.Click(Ui.Centre(-120f)); // only the first
        world.Click(Ui.Centre(-50f));  // the first's child, under the second

        Assert.Equal(["second", "first", "second"], clicks);

        // Moving the parent to the end of its siblings carries its child along, so the same point
        // that gave "second" now reaches the child, which is drawn after both large buttons.
        first.Transform.SetAsLastSibling();
        world.Click(Ui.Centre(-50f));
        Assert.Equal("child", clicks[^1]);
    }

    [Theory]
    [InlineData(5, 0, "early")]   // a higher order wins although it comes first in the hierarchy
    [InlineData(0, 5, "late")]
    [InlineData(3, 3, "late")]    // equal orders: the later canvas is drawn over the earlier one
    public void Sorting_order_decides_between_canvases_then_hierarchy_order(int earlyOrder, int lateOrder, string expected)
    {
        using var world = Ui.NewWorld();
        var clicks = new List<string>();
        world.AddCanvas("early canvas", earlyOrder).AddButton("early", Vector2.Zero, new Vector2(200f, 200f), clicks);
        world.AddCanvas("late canvas", lateOrder).AddButton("late", Vector2.Zero, new Vector2(200f, 200f), clicks);

        // Both buttons cover the same square around the centre, so position cannot separate them
        // and only the order of the canvases decides.
        world.Click(Ui.Centre());

        Assert.Equal([expected], clicks);
    }

    [Theory]
    [InlineData("a full-screen image", false)]
    [InlineData("a group faded to alpha 0 that still blocks", false)]
    [InlineData("a disabled group that would let the pointer through", false)]
    [InlineData("a group that lets the pointer through", true)]
    [InlineData("an image that is no raycast target", true)]
    [InlineData("a disabled image", true)]
    [InlineData("an inactive panel", true)]
    [InlineData("a panel on a world-space canvas", true)]
    public void A_panel_over_a_button_blocks_it_unless_it_does_not_take_the_pointer(string panel, bool buttonClicked)
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        var clicks = new List<string>();
        // Created before the panel on the same canvas, so the panel is drawn over it. A click that
        // reaches this button must have passed through the panel.
        canvas.AddButton("behind", Vector2.Zero, new Vector2(200f, 200f), clicks);
        var overlay = panel == "a panel on a world-space canvas" ? WorldSpaceCanvas(world) : canvas;
        var image = overlay.AddFullImage("panel");
        // The plain full-screen image and the world-space panel have no case here: the first is
        // tested as created, and the second already differs by the canvas it was put on.
        switch (panel)
        {
            case "a group faded to alpha 0 that still blocks":
                image.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "a disabled group that would let the pointer through":
                var group = image.GameObject.AddComponent<CanvasGroup>();
                // This setting would open the panel to the pointer if the group counted. Disabling
                // the group takes its settings out of play, so the image blocks as if it had no
                // group.
                group.BlocksRaycasts = false;
                group.Enabled = false;
                break;
            case "a group that lets the pointer through":
                image.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "an image that is no raycast target":
                image.RaycastTarget = false;
                break;
            case "a disabled image":
                image.Enabled = false;
                break;
            case "an inactive panel":
                image.GameObject.SetActive(false);
                break;
        }

        world.Click(Ui.Centre());

        Assert.Equal(buttonClicked ? ["behind"] : [], clicks);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(10, true)]   // a card's own sorting order does not lift it over the screen's interface
    public void A_screen_button_over_a_world_card_at_the_same_pixel_takes_the_click_and_is_drawn_after_it(int cardOrder, bool cardMadeFirst)
    {
        using var world = Ui.NewWorld();
        var clicks = new List<string>();
        // A local function, so that the card can be made before or after the screen canvas with
        // the same setup. Creation order sets hierarchy order, which must not change the result.
        void AddCard()
        {
            var card = WorldSpaceCanvas(world);
            card.SortingOrder = cardOrder;
            card.AddButton("card", Vector2.Zero, new Vector2(100f, 100f), clicks);
        }

        if (cardMadeFirst)
        {
            AddCard();
        }

        world.AddCanvas("hud").AddButton("button", Vector2.Zero, new Vector2(200f, 200f), clicks);
        if (!cardMadeFirst)
        {
            AddCard();
        }

        world.Click(Ui.Centre());
        // The same point is tested twice, by a click and by the drawing walk. The walk goes from
        // back to front, so the last name it collects at that pixel must be the one that took the
        // click.
        var drawn = new DrawnAtVisitor(Ui.Centre());
        world.EventSystem.VisitGraphics(drawn);

        Assert.Equal(["card", "button"], drawn.Names);
        Assert.Equal(["button"], clicks);
    }

    [Theory]
    [InlineData("the front button is not interactable")]
    [InlineData("a group above the front button is not interactable")]
    [InlineData("the front button's component is disabled")]
    public void An_inert_button_takes_no_click_and_still_blocks_the_one_behind(string inert)
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        var clicks = new List<string>();
        canvas.AddButton("behind", Vector2.Zero, new Vector2(200f, 200f), clicks);
        // The holder gives the group case a parent to sit on, so that the button is blocked by an
        // ancestor while its own Interactable stays true.
        var holder = canvas.AddRect("holder", Vector2.Zero, new Vector2(400f, 400f));
        var front = holder.AddButton("front", Vector2.Zero, new Vector2(200f, 200f), clicks);
        switch (inert)
        {
            case "the front button is not interactable":
                front.Interactable = false;
                break;
            case "a group above the front button is not interactable":
                holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            default:
                front.Enabled = false;
                break;
        }

        world.Click(Ui.Centre());
        Assert.Empty(clicks);

        // The inert button still counts as interface under the pointer. The second query is false
        // although the working button "behind" lies at the same point, because what is hidden
        // under the front element is not considered.
        Assert.True(world.EventSystem.IsPointerOverInterface);
        Assert.False(world.EventSystem.IsPointerOverInteractable);

        // All three switches are set back whichever case ran. Only the group case added a
        // CanvasGroup, so for the others the null-conditional assignment does nothing. The click
        // that follows shows that the button was merely switched off and works again at once.
        front.Interactable = true;
        front.Enabled = true;
        holder.GameObject.GetComponent<CanvasGroup>()?.Interactable = true;
        world.Click(Ui.Centre());
        Assert.Equal(["front"], clicks);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]          // down and up in place
    [InlineData(0f, 0f, 60f, 60f, true)]        // moved, but still over the button
    [InlineData(0f, 0f, 300f, 0f, false)]       // released over the other button
    [InlineData(0f, 0f, 0f, 500f, false)]       // released over nothing
    [InlineData(300f, 0f, 0f, 0f, false)]       // pressed on the other button
    [InlineData(0f, 500f, 0f, 0f, false)]       // pressed over nothing
    public void A_click_needs_the_press_and_the_release_on_the_same_button(float pressX, float pressY, float releaseX, float releaseY, bool clicked)
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        var clicks = new List<string>();
        canvas.AddButton("target", Vector2.Zero, new Vector2(200f, 200f), clicks);
        canvas.AddButton("other", new Vector2(300f, 0f), new Vector2(200f, 200f), clicks);

        // The target spans 100 pixels each way from the centre and the other button spans 200 to
        // 400 along x, so (60, 60) stays on the target, (300, 0) is the middle of the other one
        // and 500 upwards is empty. The drag moves the held pointer before it is released there.
        world.Press(Ui.Centre(pressX, pressY));
        world.Drag(Ui.Centre(releaseX, releaseY));
        world.Release(Ui.Centre(releaseX, releaseY));

        // Filtering leaves the target's clicks alone, and the next assertion covers the other
        // button: a press or a release on it without the matching half must not click it either.
        Assert.Equal(clicked ? ["target"] : [], clicks.Where(c => c == "target"));
        Assert.DoesNotContain("other", clicks);
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_clicks_once()
    {
        using var world = Ui.NewWorld();
        var clicks = new List<string>();
        world.AddCanvas().AddButton("button", Vector2.Zero, new Vector2(200f, 200f), clicks);

        // Both reports arrive before any frame runs. If the later state simply replaced the
        // earlier one, the press would be lost and no click would follow. The second step gives a
        // release handled one frame later time to arrive, and would also expose a repeated click.
        world.Input.Report(new InputState(true, Ui.Centre(), false));
        world.Input.Report(new InputState(false, Ui.Centre(), false));
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void A_click_flips_an_interactable_toggle_and_reports_the_new_value()
    {
        using var world = Ui.NewWorld();
        var rect = world.AddCanvas().AddRect("switch", Vector2.Zero, new Vector2(200f, 100f));
        rect.GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        world.Click(Ui.Centre());
        world.Click(Ui.Centre());
        // The toggle starts off, so two clicks report true and then false. The third click must
        // neither report nor flip it, otherwise a third value would appear and IsOn would end as
        // true.
        toggle.Interactable = false;
        world.Click(Ui.Centre());

        Assert.Equal([true, false], values);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Pointer_events_go_up_to_the_nearest_handler_and_up_goes_where_the_press_went()
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        var label = canvas.AddRect("label", Vector2.Zero, new Vector2(300f, 100f));
        var handler = label.GameObject.AddComponent<PointerProbe>();
        // The text is on a child without a handler while the probe sits on the parent, so events
        // reach the probe only by climbing from the graphic that was hit.
        var glyphs = label.GameObject.AddChild("glyphs");
        glyphs.AddComponent<RectTransform>().Stretch();
        glyphs.AddComponent<Text>().Value = "terms";

        world.Press(Ui.Centre(10f, 5f));
        world.Release(Ui.Centre(20f, 5f));
        world.Press(Ui.Centre());
        world.Release(Ui.Centre(0f, 400f));

        // Centre(10, 5) is (540 + 10, 960 + 5) = (550, 965). The second release is 400 above the
        // centre, outside the label's 50 pixels of half height: the label still gets the up event,
        // with the position of its press, but no click.
        Assert.Equal(
            [
                "down (550, 965)", "up (560, 965) from (550, 965)", "click (560, 965) from (550, 965)",
                "down (540, 960)", "up (540, 1360) from (540, 960)",
            ],
            handler.Events);
    }

    [Fact]
    public void An_exception_in_a_click_listener_is_logged_and_the_frame_goes_on()
    {
        using var world = Ui.NewWorld();
        var clicks = new List<string>();
        var button = world.AddCanvas().AddButton("button", Vector2.Zero, new Vector2(200f, 200f), clicks);
        // Added after the listener that AddButton attached, which has already written the name
        // into the list when this one throws.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        var rec = new Recorder();
        world.AddProbe(rec, "after");

        world.Click(Ui.Centre());

        Assert.Equal(["button"], clicks);
        // The log entry must carry both the exception's message and the quoted name of the
        // button's object, so that a failure can be traced to its element.
        Assert.Contains(world.Errors(), e => e.Contains("listener failed", StringComparison.Ordinal) && e.Contains("'button'", StringComparison.Ordinal));
        // The click takes two frames, and the probe must have been updated in both, including the
        // one in which the listener threw.
        Assert.Equal(2, rec.Only("after:Update").Count);
    }

    [Theory]
    [InlineData(0f, true, true)]       // the button
    [InlineData(300f, true, false)]    // a plain image
    [InlineData(-300f, false, false)]  // nothing
    public void Pointer_over_queries_tell_the_interface_from_the_game(float x, bool overInterface, bool overInteractable)
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        canvas.AddButton("button", Vector2.Zero, new Vector2(200f, 200f), []);
        canvas.AddRect("picture", new Vector2(300f, 0f), new Vector2(200f, 200f)).GameObject.AddComponent<Image>();

        // The pointer only hovers here: no press is needed for the queries, but a frame has to run
        // so that the reported position is taken in.
        world.Input.Report(new InputState(false, Ui.Centre(x), false));
        world.Step(0.02f);

        Assert.Equal(overInterface, world.EventSystem.IsPointerOverInterface);
        Assert.Equal(overInteractable, world.EventSystem.IsPointerOverInteractable);
    }

    [Fact]
    public void Pointer_dispatch_the_drawing_walk_and_link_tests_allocate_nothing_once_running()
    {
        using var world = Ui.NewWorld();
        var canvas = world.AddCanvas();
        // A plain counter takes the place of the usual list of names, because a growing list would
        // allocate inside the measured loop.
        int clicks = 0;
        var button = canvas.AddRect("button", Vector2.Zero, new Vector2(200f, 200f));
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var label = button.GameObject.AddChild("label");
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "a <link=\"x\"><color=#E54C5D>long link</color></link> that wraps over lines";
        // The backdrop is drawn over the button, so without this setting it would take the presses
        // and the click count would stay at zero.
        canvas.AddFullImage("backdrop").GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        world.AddCanvas("hud", sortingOrder: 2).AddRect("bar", new Vector2(0f, 800f), new Vector2(900f, 60f)).GameObject.AddComponent<Image>();
        world.CreateObject("stick").AddComponent<Joystick>();
        var visitor = new CountingVisitor();
        var input = world.Input;
        var events = world.EventSystem;

        // One frame's pointer work, called directly instead of through World.Step so that nothing
        // else is measured. BeginFrame comes first because the dispatch works on the input it
        // takes in. Even numbers press and odd numbers release, while i % 7 shifts the pointer by
        // 0 to 6 pixels, well inside the button.
        void Frame(int i)
        {
            input.Report(new InputState(i % 2 == 0, Ui.Centre(i % 7), false));
            input.BeginFrame();
            events.DispatchPointer();
            events.VisitGraphics(visitor);
            _ = text.FindLinkAt(Ui.Centre());
            _ = events.IsPointerOverInteractable;
        }

        // One press and one release run before measuring, so that allocations made only on first
        // use are not counted.
        Frame(0);
        Frame(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 frames hold 100 press and release pairs. This check and the next keep the test from
        // passing merely because no click was dispatched or no graphic was visited.
        Assert.True(clicks >= 100);
        Assert.True(visitor.Count > 0);
    }

    /// <summary>
    /// Makes a canvas that lies in the world, together with the main camera it needs in order to be
    /// shown. The camera stays at its starting place and the canvas is put five units in front of
    /// it.
    /// </summary>
    private static Canvas WorldSpaceCanvas(World world)
    {
        var camera = world.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var canvas = world.AddCanvas("world canvas");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(0f, 0f, 5f);
        canvas.GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        return canvas;
    }

    /// <summary>The graphics drawn over one screen point, in drawing order.</summary>
    private sealed class DrawnAtVisitor(Vector2 point) : IGraphicVisitor
    {
        public List<string> Names { get; } = [];

        public void VisitGraphic(Graphic graphic, ScreenRect rect, float scale, float groupAlpha)
        {
            // Keeps only graphics whose rectangle covers the point, and appends them as they are
            // visited, so the list preserves the drawing order.
            if (rect.Contains(point))
            {
                Names.Add(graphic.GameObject.Name);
            }
        }
    }

    private sealed class CountingVisitor : IGraphicVisitor
    {
        public int Count { get; private set; }

        /// <summary>
        /// Only raises an integer, so the visitor adds no allocation of its own to the measured
        /// frames.
        /// </summary>
        public void VisitGraphic(Graphic graphic, ScreenRect rect, float scale, float groupAlpha) => Count++;
    }

    /// <summary>
    /// Records the pointer events it receives as text in one list, so a single comparison checks
    /// their kind, order and positions.
    /// </summary>
    private sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add($"down {At(eventData.Position)}");

        public void OnPointerUp(PointerEventData eventData) => Events.Add($"up {At(eventData.Position)} from {At(eventData.PressPosition)}");

        public void OnPointerClick(PointerEventData eventData) => Events.Add($"click {At(eventData.Position)} from {At(eventData.PressPosition)}");

        /// <summary>
        /// Invariant formatting keeps the expected strings the same under any system culture.
        /// </summary>
        private static string At(Vector2 p) => FormattableString.Invariant($"({p.X}, {p.Y})");
    }
}
