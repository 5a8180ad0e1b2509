/*
 * Checks how reported input turns into what one frame sees. Reports are queued up by Report and
 * taken in by World.Step, so each test reports, steps and then reads the flags. Pressed and
 * released hold for a single frame, held lasts while the pointer is down, and a shown modal canvas
 * hides the back key from readers.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void A_press_is_seen_in_one_frame_and_the_release_in_a_later_one()
    {
        using var world = new World();
        var input = world.Input;
        var seen = new List<string>();
        void Frame()
        {
            world.Step(0.02f);
            seen.Add($"{(input.PointerPressed ? "pressed " : "")}{(input.PointerHeld ? "held " : "")}{(input.PointerReleased ? "released" : "")}".Trim());
        }

        input.Report(new InputState(true, new Vector2(10f, 20f), false));
        Frame();
        input.Report(new InputState(true, new Vector2(30f, 40f), false));
        Frame();
        input.Report(new InputState(false, new Vector2(50f, 60f), false));
        Frame();
        // With no new report the release is not seen again, which gives the empty last entry.
        Frame();

        Assert.Equal(["pressed held", "held", "released", ""], seen);
        // The press position stays where the pointer went down, though later reports moved the
        // pointer.
        Assert.Equal(new Vector2(10f, 20f), input.PointerPressPosition);
        Assert.Equal(new Vector2(50f, 60f), input.PointerPosition);
    }

    [Fact]
    public void A_tap_reported_between_two_frames_reads_as_pressed_and_released_in_one_frame()
    {
        using var world = new World();
        var input = world.Input;

        input.Report(new InputState(true, new Vector2(5f, 5f), false));
        // Both reports come before one step, so keeping only the latest state would lose the tap;
        // the press position is still that of the first report.
        input.Report(new InputState(false, new Vector2(6f, 6f), false));
        world.Step(0.02f);

        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(5f, 5f), input.PointerPressPosition);

        world.Step(0.02f);
        Assert.False(input.PointerPressed || input.PointerReleased);
    }

    [Fact]
    public void A_shown_modal_canvas_takes_the_back_key_and_a_hidden_or_plain_one_does_not()
    {
        using var world = Conquest.Engine.Tests.UI.Ui.NewWorld();
        var plain = world.CreateObject("plain").AddComponent<Canvas>();
        var modal = world.CreateObject("modal").AddComponent<Canvas>();
        modal.Modal = true;
        var seen = new List<bool>();
        void BackFrame()
        {
            // No report with the key up comes between these, yet the later frames see a press
            // again: each report with the flag set counts as a new one.
            world.Input.Report(new InputState(false, Vector2.Zero, true));
            world.Step(0.02f);
            seen.Add(world.Input.BackPressed);
        }

        BackFrame();
        modal.GameObject.SetActive(false);
        BackFrame();
        plain.GameObject.SetActive(false);
        modal.GameObject.SetActive(true);
        // The modal's object is active again but its component is off, which is enough for it not
        // to count as shown.
        modal.Enabled = false;
        BackFrame();

        Assert.Equal([false, true, true], seen);
        Assert.False(world.EventSystem.IsModalShown);

        // Opened after the frame took its input, it still takes that frame's press from what reads it later.
        world.Input.Report(new InputState(false, Vector2.Zero, true));
        world.Step(0.02f);
        // No step follows, so the flag has to be worked out against the shown canvases when it is
        // read, not stored once per frame.
        modal.Enabled = true;
        Assert.False(world.Input.BackPressed);
    }
}
