/*
 * Checks the fail and win panels in a small game scene, driven by static events and simulated
 * time. PanelScene.Load registers a recipe for the scene, loads it, lets it settle and clears the
 * logged events, so a level that a test stores beforehand is there when the managers start. Delays
 * are pinned by running to just before and just after the expected moment. Fail and Win search the
 * active scene on each call, so getting a different instance back shows that the scene was
 * reloaded.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.UI;

public class PanelTests
{
    [Fact]
    public void The_fail_panel_opens_two_seconds_after_the_fail_paused_with_one_report_for_a_double_fall()
    {
        using var game = new GameFixture();
        var scene = PanelScene.Load(game);
        var fail = scene.Fail();

        // The second fall comes while the panel is still waiting, and the third below after about
        // 2.1 s, once it is due; neither may add another report.
        EventManager.OnFail.Invoke();
        EventManager.OnFail.Invoke();
        game.Run(1.9f);
        Assert.False(fail.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
        game.Run(0.2f);
        EventManager.OnFail.Invoke();
        game.Run(0.2f);

        Assert.True(fail.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.False(fail._retryArea!.ActiveSelf); // no rewarded ad is ready
        Assert.Equal(["Fail_Level_ARIZONA_002"], game.EventNames);
    }

    [Fact]
    public void Try_again_pays_twenty_gold_at_once_and_reloads_the_game_scene_about_1_7_s_later_in_real_time()
    {
        using var game = new GameFixture();
        var scene = PanelScene.Load(game);
        var fail = scene.Fail();
        EventManager.OnFail.Invoke();
        game.Run(2.1f);
        int gold = CoinManager.instance!.Gold;
        bool tried = false;
        EventManager.OnTry.AddListener(() => tried = true);

        fail._failButton!.OnClick.Invoke();
        Assert.Equal(gold + FailPanel.TryAgainGold, CoinManager.instance.Gold);
        // A locked button keeps a second press from paying again during the wait.
        Assert.False(fail._failButton.Interactable);

        // The open panel holds the time scale at 0, so the wait up to the reload cannot run on
        // scaled time. OnTry has fired by 1.6 s with the old panel still there, and by 1.9 s the
        // scene is new.
        game.Run(1.6f);
        Assert.True(tried);
        Assert.Same(fail, scene.Fail());
        game.Run(0.3f);
        Assert.NotSame(fail, scene.Fail());
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue)] // the count past it saturates instead of wrapping below every revive count
    public void A_fallen_base_takes_the_revive_away_whatever_the_remote_revive_count(int revives)
    {
        using var game = new GameFixture();
        var scene = PanelScene.Load(game);
        var fail = scene.Fail();
        RemoteConfigManager.Required.remoteConfigData!["Retry_Count"] = revives;
        // Asked before the event as well, so the refusal afterwards is down to the fallen base and
        // not to the setup.
        Assert.True(fail.ReviveControl());

        EventManager.OnBaseFail.Invoke();

        Assert.False(fail.ReviveControl());
    }

    /// <summary>
    /// The stored level is the index into the coins: level 2 of four entries pays 75. With two
    /// entries, index 2 is past the end and the last one, 50, is paid.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 50, 75, 100 }, 2, 75)]
    [InlineData(new[] { 0, 50 }, 2, 50)]
    public void The_win_panel_pays_the_city_gold_by_stored_level_two_seconds_after_opening(int[] coins, int level, int paid)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(LevelManager.LevelKey, level);
        var scene = PanelScene.Load(game, coins);
        var win = scene.Win();
        int gold = CoinManager.instance!.Gold;

        EventManager.OnShowWinPanel.Invoke();
        // The amount is on show before it is paid. The payment falls between 1.9 s and 2.1 s, and
        // the next button is still locked then, opening by 4.2 s.
        game.Run(1.9f);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), win._coinText!.Value);
        Assert.Equal(gold, CoinManager.instance.Gold);
        game.Run(0.2f);
        Assert.Equal(gold + paid, CoinManager.instance.Gold);
        Assert.False(win._nextButton!.Interactable);
        game.Run(2.1f);
        Assert.True(win._nextButton.Interactable);
        Assert.Equal(1f, game.World.Time.TimeScale); // the win panel never pauses

        bool went = false;
        EventManager.OnContinue.AddListener(() => went = true);
        win._nextButton.OnClick.Invoke();
        Assert.True(went);
        Assert.False(win.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_last_city_the_next_button_ends_the_game_and_starts_over()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(LevelManager.LevelKey, 2);
        var scene = PanelScene.Load(game, [0, 50, 75, 100]);
        var win = scene.Win();
        game.Preferences.SetInt(LevelManager.LevelKey, 3); // the last city was just completed
        EventManager.OnShowWinPanel.Invoke();
        game.Run(4.1f);
        bool went = false;
        EventManager.OnContinue.AddListener(() => went = true);

        win._nextButton!.OnClick.Invoke();
        game.Run(0.2f);

        // Ending the game takes the place of OnContinue: the stored level returns to 0 and a new
        // panel instance shows the reload.
        Assert.False(went);
        Assert.Contains("Game_Completed_002", game.EventNames);
        Assert.Equal(0, game.Preferences.GetInt(LevelManager.LevelKey));
        Assert.NotSame(win, scene.Win());
    }

    /// <summary>A game scene of four cities with the managers and the two panels.</summary>
    private sealed class PanelScene
    {
        private readonly GameFixture _game;

        private PanelScene(GameFixture game) => _game = game;

        public static PanelScene Load(GameFixture game, int[]? winCoins = null)
        {
            // The recipe runs again on each load and makes new objects, which the tests'
            // same-instance checks depend on.
            game.World.Scenes.Register(LevelManager.GameScene, "game", scene =>
            {
                scene.CreateObject("remote").AddComponent<RemoteConfigManager>();
                scene.CreateObject("ads").AddComponent<ApplovinControl>();
                scene.CreateObject("coins").AddComponent<CoinManager>();
                var levels = scene.CreateObject("levels");
                levels.AddComponent<LevelManager>().levelWinCoins = winCoins ?? [0, 50, 75, 100];
                foreach (var city in new[] { "Arizona", "Texas", "Nevada", "Utah" })
                {
                    levels.AddChild(city).AddComponent<CityControl>();
                }

                var fail = scene.CreateObject("fail panel");
                var failPanel = fail.AddComponent<FailPanel>();
                // The view has to be the first child, as the tests read GetChild(0). Hiding it
                // rather than the panel object leaves the panel active to hear its events.
                var failView = fail.AddChild("view");
                failPanel._failButton = failView.AddChild("try again").AddComponent<Button>();
                failPanel._retryArea = failView.AddChild("revive");
                failPanel._retryButton = failPanel._retryArea.AddComponent<Button>();
                failView.SetActive(false);

                var win = scene.CreateObject("win panel");
                var winPanel = win.AddComponent<WinPanel>();
                var winView = win.AddChild("view");
                winPanel._nextButton = winView.AddChild("next").AddComponent<Button>();
                winPanel._coinText = winView.AddChild("gold").AddComponent<Text>();
                winPanel._adArea = winView.AddChild("ad");
                winView.SetActive(false);
            });
            game.World.Scenes.LoadScene(LevelManager.GameScene);
            game.Run(0.2f);
            game.Analytics.Clear();
            return new PanelScene(game);
        }

        public FailPanel Fail() => Find<FailPanel>();

        public WinPanel Win() => Find<WinPanel>();

        /// <summary>
        /// Looks at root objects only, and Single throws when the scene holds no such panel or more
        /// than one.
        /// </summary>
        private T Find<T>()
            where T : Component =>
            _game.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<T>()).Single(c => c is not null)!;
    }
}
