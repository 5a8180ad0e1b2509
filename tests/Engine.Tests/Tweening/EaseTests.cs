/*
 * Checks the easing curves as plain functions of time from 0 to 1: their ends, the symmetry
 * between the in, out and in-out forms, and a few known values.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_exactly_0_to_exactly_1_without_a_jump_at_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A tolerance of 0.002 over a time of 0.0001 allows an average slope of up to 20, enough
        // for steep curves while still catching a jump.
        Assert.Equal(0f, Easing.Evaluate(ease, 0.0001f), tolerance: 0.002f);
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), tolerance: 0.002f);
        Assert.Equal(0f, Easing.Evaluate(ease, -1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack, false)] // its in-out form overshoots further, by design
    public void Out_mirrors_in_and_in_out_is_in_then_out_at_half_the_time(Ease @in, Ease @out, Ease inOut, bool composed)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), tolerance: 1e-5f);
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), tolerance: 1e-5f);
            if (composed)
            {
                // Each half is squeezed into half the time and half the height. For quad at 0.25
                // this gives in(0.5) / 2 = 0.125, and at 0.75 it gives 0.5 + out(0.5) / 2 = 0.875,
                // its mirror image.
                float expected = t < 0.5f ? Easing.Evaluate(@in, 2f * t) / 2f : 0.5f + (Easing.Evaluate(@out, (2f * t) - 1f) / 2f);
                Assert.Equal(expected, Easing.Evaluate(inOut, t), tolerance: 1e-5f);
            }
        }

        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 5);
    }

    [Fact]
    public void The_ease_curves_have_their_known_shapes()
    {
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.3f, Easing.Evaluate(Ease.Linear, 0.3f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InCubic, 0.5f), 5);
        // Time is clamped but the result is not: back eases leave the 0 to 1 range, so a tweened
        // value can pass its start or target.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        using var world = new World();
        Assert.Equal(Ease.OutQuad, world.Tweens.DefaultEase);
    }
}
