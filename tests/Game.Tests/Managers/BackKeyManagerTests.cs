/*
 * Checks how the back key manager keeps a stack of open panels, pauses time while one is open, and
 * falls back to an exit dialog when none is. Panels are plain objects pushed and removed by the
 * tests, and a back press is fed through the world's input and handled in the next frame. The
 * pause is read from the world's time scale, 0 for paused and 1 for running.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class BackKeyManagerTests
{
    [Fact]
    public void A_panel_pushed_twice_is_one_entry_and_removing_it_resumes()
    {
        using var game = new GameFixture();
        var (keys, _) = Build(game);
        var market = Panel(game, "market");

        // The second push must add nothing, or a single removal would leave an entry behind and
        // the game paused.
        keys.SetUI(market);
        keys.SetUI(market);
        Assert.Single(keys._openUIs);
        Assert.Equal(0f, game.World.Time.TimeScale);

        keys.RemoveUI(market);
        Assert.Empty(keys._openUIs);
        Assert.False(market.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_removes_the_top_panel_and_with_none_open_shows_then_hides_the_exit_dialog()
    {
        using var game = new GameFixture();
        var (keys, exit) = Build(game);
        var states = new List<bool>();
        keys.OnExitUIState.AddListener(states.Add);
        var market = Panel(game, "market");
        var rateUs = Panel(game, "rate us");
        keys.SetUI(market);
        keys.SetUI(rateUs);

        // The panel pushed last closes first, and time stays stopped because the market is still
        // open beneath it.
        Back(game);
        Assert.False(rateUs.ActiveSelf);
        Assert.True(market.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Back(game);
        Assert.Equal(1f, game.World.Time.TimeScale);

        Back(game);
        Assert.True(exit.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Back(game);
        Assert.False(exit.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void Closing_the_exit_dialog_resumes_even_with_a_panel_still_open_and_a_closed_manager_ignores_back()
    {
        using var game = new GameFixture();
        var (keys, exit) = Build(game);
        var market = Panel(game, "market");
        keys.SetUI(market);
        keys.OpenExitUI();

        keys.CloseExitUI();
        // Closing the dialog sets time running without looking at the stack, so the market stays
        // listed while the game runs.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal([market], keys._openUIs);

        // A closed manager leaves the panel alone on a back press until the continue event opens
        // it again.
        keys.CloseManager();
        Back(game);
        Assert.True(market.ActiveSelf);
        EventManager.OnContinue.Invoke();
        Back(game);
        Assert.False(market.ActiveSelf);
        Assert.False(exit.ActiveSelf);
    }

    private static (BackKeyManager Keys, GameObject Exit) Build(GameFixture game)
    {
        var exit = Panel(game, "exit");
        exit.SetActive(false);
        // The dialog is assigned before the manager's hooks run.
        var keys = game.Spawn<BackKeyManager>("keys", k => k.exitUI = exit);
        game.World.Step(0.02f);
        return (keys, exit);
    }

    private static GameObject Panel(GameFixture game, string name) => game.World.CreateObject(name);

    private static void Back(GameFixture game)
    {
        game.World.Input.Report(new InputState(false, Vector2.Zero, BackPressed: true));
        // Input is read during a frame, so the press has no effect until this step.
        game.World.Step(0.02f);
    }
}
