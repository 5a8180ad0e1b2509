/*
 * Checks how QuickTapCounter combines two sources of pointer input: a state sampled once a frame,
 * and presses and releases counted as they are heard. Each case is a small script. For each frame
 * the test feeds the counted events, passes the sampled state through the counter to the input
 * system, steps the world and notes the flags. It then compares these notes and the clicks on a
 * button with the expected ones.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Engine.Tests.UI;

namespace Conquest.Engine.Tests.Input;

public class QuickTapCounterTests
{
    /// <summary>
    /// Each frame is the sampled button ("up" or "down") and what the second source heard before the poll
    /// (p a press, r a release); the result is what each frame's snapshot saw and the clicks on a button
    /// under the pointer.
    /// </summary>
    [Theory]
    [InlineData("a tap inside one frame", "up:pr up:", "pressed released,", 1)]
    [InlineData("a tap heard a frame before the sampler polled its release", "up:p up:r up:", ",pressed released,", 1)]
    [InlineData("a tap heard whole a frame early, the sampler missing it after", "up:pr up: up:", "pressed released,,", 1)]
    [InlineData("a slow click the sampler saw", "down:p down: up:r up:", "pressed,,released,", 1)]
    [InlineData("a press heard a frame before the sampler saw it", "up:p down: up:r", ",pressed,released", 1)]
    [InlineData("a release and press while held stay one hold", "down:p down:rp up:r", "pressed,,released", 1)]
    [InlineData("two taps in one frame are one click", "up:prpr up:", "pressed released,", 1)]
    [InlineData("a press the sampler never saw, released frames later", "up:p up: up:r up:", ",,,", 0)]
    [InlineData("a release of a press from before the start", "up:r up:", ",", 0)]
    public void A_tap_the_sampler_missed_is_reported_once_as_a_press_and_release_in_one_frame(
        string what, string frames, string snapshots, int clicks)
    {
        using var world = Ui.NewWorld();
        var clicked = new List<string>();
        world.AddCanvas().AddButton("button", Vector2.Zero, new Vector2(200f, 200f), clicked);
        var counter = new QuickTapCounter();
        var input = world.Input;
        var seen = new List<string>();

        foreach (string frame in frames.Split(' '))
        {
            // The colon is required even when nothing was heard: "up:" splits into "up" and an
            // empty string, and the loop below does not run.
            string[] parts = frame.Split(':');
            foreach (char heard in parts[1])
            {
                if (heard == 'p')
                {
                    counter.CountPress();
                }
                else
                {
                    counter.CountRelease();
                }
            }

            // The counts come before the report and the report before the step, so that this frame
            // sees them. In "up:p up:r up:" the first poll has a press without a release and
            // reports nothing, and the second completes the tap and reports both. With one more
            // poll in between, as in "up:p up: up:r up:", the press is dropped.
            counter.Report(input, new InputState(parts[0] == "down", Ui.Centre(), false));
            world.Step(0.02f);
            seen.Add($"{(input.PointerPressed ? "pressed " : "")}{(input.PointerReleased ? "released" : "")}".Trim());
        }

        // Compares by hand rather than with Assert.Equal so that the failure message can name the
        // case.
        Assert.True(string.Join(',', seen) == snapshots, $"{what}: saw '{string.Join(',', seen)}'");
        Assert.Equal(clicks, clicked.Count);
    }
}
