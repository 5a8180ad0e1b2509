/*
 * Drives a Joystick with simulated presses and drags and reads its direction, origin and held
 * state. Press, Drag and Release each run one frame, so the stick can be read straight after them.
 * Some tests place UI over the screen to check that a press taken by the UI does not reach the
 * stick.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Engine.Tests.UI;

namespace Conquest.Engine.Tests.Input;

public class JoystickTests
{
    // Half the reference resolution: the default radius of 150 reference pixels is 75 on the screen.
    [Theory]
    [InlineData(37.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -75f, 0f, -1f)]
    [InlineData(-30f, 22.5f, -0.4f, 0.3f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)]   // beyond the rim: clamped to length 1
    [InlineData(0f, 0f, 0f, 0f)]
    public void Direction_is_the_drag_from_where_the_press_went_down_over_the_radius_clamped_to_one(float dx, float dy, float x, float y)
    {
        // The first rows divide the drag by 75: (-30, 22.5) gives (-0.4, 0.3). The drag of (300,
        // 400) is 500 long, so only its direction is left, (0.6, 0.8).
        using var world = Ui.NewWorld(540, 960);
        var stick = world.CreateObject("stick").AddComponent<Joystick>();
        var start = new Vector2(200f, 300f);

        world.Press(start);
        world.Drag(start + new Vector2(dx, dy));

        Assert.True(stick.IsHeld);
        Assert.Equal(start, stick.Origin);
        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        // The knob stays within the radius even when the pointer is dragged beyond it. The 0.001
        // allows for float rounding.
        Assert.True(Vector2.Distance(stick.KnobPosition, start) <= stick.RadiusPixels + 0.001f);
    }

    [Fact]
    public void Releasing_gives_zero_and_the_next_press_sets_a_new_centre()
    {
        using var world = Ui.NewWorld();
        var stick = world.CreateObject("stick").AddComponent<Joystick>();

        world.Press(new Vector2(100f, 100f));
        // In the default world the radius is 150 pixels, so this drag reaches the rim exactly.
        world.Drag(new Vector2(250f, 100f));
        Assert.Equal(Vector2.UnitX, stick.Direction);

        world.Release(new Vector2(250f, 100f));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        world.Press(new Vector2(500f, 500f));
        Assert.Equal(new Vector2(500f, 500f), stick.Origin);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_steer_even_when_it_leaves_the_button()
    {
        using var world = Ui.NewWorld();
        var stick = world.CreateObject("stick").AddComponent<Joystick>();
        var clicks = new List<string>();
        // The button is 200 wide and centred, so it ends 100 pixels from the centre and a drag of
        // 400 lies well outside it.
        world.AddCanvas().AddButton("button", Vector2.Zero, new Vector2(200f, 200f), clicks);

        world.Press(Ui.Centre());
        world.Drag(Ui.Centre(400f));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        world.Release(Ui.Centre(400f));

        world.Press(Ui.Centre(400f));
        // A new press beside the button steers: 75 / 150 = 0.5.
        world.Drag(Ui.Centre(400f, 75f));
        Assert.Equal(0.5f, stick.Direction.Y, 4);
        // The first press was released off the button and the second began beside it, so neither
        // is a click.
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_modal_panel_blocks_the_joystick_until_it_closes()
    {
        using var world = Ui.NewWorld();
        var stick = world.CreateObject("stick").AddComponent<Joystick>();
        // The image fills the screen and has no click handler, yet it must still stop the press
        // from reaching the stick.
        var modal = world.AddCanvas("dialog", sortingOrder: 10).AddFullImage("backdrop");
        modal.Color = Color.Black.WithAlpha(0.5f);

        world.Press(Ui.Centre());
        world.Drag(Ui.Centre(100f));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        world.Release(Ui.Centre(100f));

        // The earlier press was blocked and has been released, so the stick takes hold only with
        // the new press that follows.
        modal.GameObject.SetActive(false);
        world.Press(Ui.Centre());
        world.Drag(Ui.Centre(100f));
        Assert.True(stick.IsHeld);
        Assert.Equal(100f / 150f, stick.Direction.X, 4);
    }

    [Fact]
    public void Every_update_of_a_frame_reads_that_frames_direction()
    {
        using var world = Ui.NewWorld();
        var readings = new List<Vector2>();
        // The reader is created before the stick. If the stick worked out its direction in its own
        // Update after the reader's, the readings would lag a frame: zero, zero, UnitY.
        var reader = world.CreateObject("reader").AddComponent<Reader>();
        var stick = world.CreateObject("stick").AddComponent<Joystick>();
        reader.Read = () => readings.Add(stick.Direction);

        world.Press(new Vector2(100f, 100f));
        world.Drag(new Vector2(100f, 250f));
        world.Release(new Vector2(100f, 250f));

        Assert.Equal([Vector2.Zero, Vector2.UnitY, Vector2.Zero], readings);
    }

    [Fact]
    public void Disabling_the_joystick_lets_go()
    {
        using var world = Ui.NewWorld();
        var stick = world.CreateObject("stick").AddComponent<Joystick>();
        world.Press(new Vector2(100f, 100f));
        world.Drag(new Vector2(200f, 100f));

        // Letting go happens at once, without a step or a release of the pointer.
        stick.Enabled = false;
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Enabled again mid-drag, it waits for a new press.
        stick.Enabled = true;
        world.Drag(new Vector2(250f, 100f));
        Assert.False(stick.IsHeld);
    }

    private sealed class Reader : Component
    {
        public Action? Read { get; set; }

        protected internal override void Update() => Read?.Invoke();
    }
}
