/*
 * Checks how a health bar answers a hit: it appears at full opacity with its image filled and
 * coloured, holds for about four seconds, then fades out over about one. Each test gets its bar
 * from the generic Build, moves game time on with Run and reads the canvas group and images
 * directly. The Run calls add up, so their order within a test decides which phase a check falls
 * in.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Healthbar;

public class HealthBarTests
{
    [Fact]
    public void A_hit_shows_the_bar_filled_and_coloured_then_it_fades_four_seconds_later_over_one()
    {
        using var game = new GameFixture();
        var bar = Build(game);
        game.Run(0.1f);
        Assert.Equal(0f, bar.canvasGroup!.Alpha);
        Assert.Equal(1f, bar._bar!.FillAmount);

        bar.SetHealthBar(50f, 100f);
        Assert.Equal(1f, bar.canvasGroup.Alpha);
        Assert.Equal(0.5f, bar._bar.FillAmount);
        Assert.Equal(bar._gradient.Evaluate(0.5f), bar._bar.Color);

        // Time since the hit adds up to 3.9, 4.5 and 5.1 seconds, so the checks fall before,
        // inside and after the fade.
        game.Run(3.9f);
        Assert.Equal(1f, bar.canvasGroup.Alpha);
        game.Run(0.6f);
        Assert.InRange(bar.canvasGroup.Alpha, 0.01f, 0.99f);
        game.Run(0.6f);
        Assert.Equal(0f, bar.canvasGroup.Alpha);
    }

    [Fact]
    public void A_hit_during_the_fade_shows_the_bar_at_once_and_the_fade_starts_over_later()
    {
        using var game = new GameFixture();
        var bar = Build(game);
        game.Run(0.1f);

        bar.SetHealthBar(80f, 100f);
        game.Run(4.5f);
        Assert.True(bar.canvasGroup!.Alpha < 1f);

        // This hit lands 4.5 seconds after the first, in mid-fade. Were the first countdown still
        // running, the bar would already be gone 3.9 seconds from here.
        bar.SetHealthBar(60f, 100f);
        Assert.Equal(1f, bar.canvasGroup.Alpha);
        game.Run(3.9f);
        Assert.Equal(1f, bar.canvasGroup.Alpha);
        game.Run(1.2f);
        Assert.Equal(0f, bar.canvasGroup.Alpha);
    }

    [Fact]
    public void The_base_bar_fills_its_screen_bar_alike_and_restarts_its_pulse()
    {
        using var game = new GameFixture();
        var controller = new AnimatorGraph("pulse");
        controller.AddState("idle", 1f, loop: true);
        var bar = Build<BaseHealthBar>(game, b =>
        {
            b._navigationBar = b.GameObject.AddChild("screen bar").AddComponent<Image>();
            b._navigationBarAnim = b.GameObject.AddChild("pulse").AddComponent<Animator>();
            b._navigationBarAnim.Controller = controller;
        });
        // Carries the pulse half-way through its one-second loop, so a state time of zero
        // afterwards shows a restart.
        game.Run(0.5f);

        bar.SetHealthBar(30f, 120f);

        Assert.Equal(0.25f, bar._navigationBar!.FillAmount);
        Assert.Equal(bar._bar!.Color, bar._navigationBar.Color);
        Assert.Equal(0f, bar._navigationBarAnim!.StateTime);
    }

    private static HealthBar Build(GameFixture game) => Build<HealthBar>(game, _ => { });

    private static T Build<T>(GameFixture game, Action<T> more)
        where T : HealthBar, new()
    {
        var go = game.World.CreateObject("unit bar");
        // Kept inactive until `more` has set the references, so the bar is first activated
        // complete.
        go.SetActive(false);
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<CanvasGroup>();
        var bar = go.AddComponent<T>();
        bar._bar = go.AddChild("fill").AddComponent<Image>();
        more(bar);
        go.SetActive(true);
        return bar;
    }
}
