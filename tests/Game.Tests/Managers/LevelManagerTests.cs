/*
 * Follows the level manager through a game: binding the stored city at start, opening and
 * completing cities, wiping progress at the end, and destroying props of cities left behind.
 * BuildGameScene registers and loads a scene whose city objects are TestCity recorders, and
 * returns a lookup for the current manager. Preferences that steer the start must be set before
 * that call. The tests then step frames and compare events, analytics names and recorded city
 * calls.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class LevelManagerTests
{
    /// <summary>
    /// The order is the level number: stored level 0 is Arizona and 3 is Utah, because the cities
    /// become children of the manager in this sequence.
    /// </summary>
    private static readonly string[] Cities = ["Arizona", "Texas", "Nevada", "Utah", "Ohio"];

    [Theory]
    [InlineData(0, "Arizona")]
    [InlineData(3, "Utah")]
    public void Start_binds_the_city_at_the_stored_level_and_stores_its_name(int level, string city)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(LevelManager.LevelKey, level);
        var levels = BuildGameScene(game);

        game.Run(0.2f);

        Assert.Equal(city, levels().currentCity!.Name);
        Assert.Equal(city, game.Preferences.GetString(LevelManager.CityKey));
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void With_every_city_conquered_start_ends_the_game_wipes_progress_but_privacy_and_starts_over()
    {
        using var game = new GameFixture();
        // The stored level 4 is the index of the last city, and reaching it already counts as
        // every city conquered, so Ohio is not bound.
        game.Preferences.SetInt(LevelManager.LevelKey, Cities.Length - 1);
        game.Preferences.SetInt("Gold", 900);
        game.Preferences.SetInt("com.tamverogdpr.doNotSell", 1);
        var levels = BuildGameScene(game);

        // Leaves time for the ending, the reload and the second start, which binds Arizona at
        // level 0.
        game.Run(0.5f);

        Assert.Equal("Game_Completed_002", game.EventNames[0]);
        Assert.Equal("1", game.Analytics.Events[0].Parameters[0].Text);
        Assert.False(game.Preferences.HasKey("Gold"));
        Assert.Equal(1, game.Preferences.GetInt("com.tamverogdpr.doNotSell"));
        Assert.Equal("Arizona", levels().currentCity!.Name);
        Assert.Equal(0, game.Preferences.GetInt(LevelManager.LevelKey));
    }

    [Fact]
    public void A_city_whose_content_is_not_loaded_is_retried_every_tenth_of_a_second()
    {
        using var game = new GameFixture();
        var levels = BuildGameScene(game, withContent: false);
        // Several retries pass without finding a city component, and the manager must keep trying.
        game.Run(0.35f);
        Assert.Null(levels().currentCity);

        levels().Transform.GetChild(0).GameObject.AddComponent<TestCity>();
        // Slightly longer than one retry interval, so the next attempt after adding the component
        // has to succeed.
        game.Run(0.12f);
        Assert.Equal("Arizona", levels().currentCity!.Name);
    }

    [Fact]
    public void With_no_stored_city_the_name_is_the_starting_city_in_upper_case()
    {
        using var game = new GameFixture();
        Assert.Equal("ARIZONA", LevelManager.GetCurrentCityName());
    }

    [Fact]
    public void Opening_the_next_city_raises_its_event_only_after_the_unloading_on_a_later_frame()
    {
        using var game = new GameFixture();
        var levels = BuildGameScene(game);
        game.Run(0.2f);
        int openedIn = 0;
        EventManager.OnStartNextLevel.AddListener(() => openedIn = game.World.Time.FrameCount);

        // Everything up to the first wait happens inside this call: the city is switched and
        // enabled and isOpenNew is set, while the task is still pending.
        var opening = game.InFrame(levels().StartNextLevel);
        int askedIn = game.World.Time.FrameCount;

        Assert.False(opening.IsCompleted);
        Assert.Equal(0, openedIn);
        Assert.True(levels().isOpenNew);
        Assert.Equal("Texas", levels().currentCity!.Name);
        Assert.Equal(["Texas:enabled"], TestCity.Calls);
        game.World.Step(0.02f);
        Assert.True(opening.IsCompletedSuccessfully);
        // The event comes exactly one frame after the request; raising it in the same frame would
        // reach listeners before the unloading had finished.
        Assert.Equal(askedIn + 1, openedIn);

        // Winning ends the "newly opened" state.
        EventManager.OnWin.Invoke();
        Assert.False(levels().isOpenNew);
    }

    [Fact]
    public void Completing_and_opening_name_the_city_just_conquered_then_the_next()
    {
        using var game = new GameFixture();
        var levels = BuildGameScene(game);
        game.Run(0.2f);
        int levelHeard = -1;
        EventManager.OnCompleteLevel.AddListener(() => levelHeard = levels().Level);

        // Play starts in Arizona, so this first opening makes Texas current. The completion then
        // names Texas and the second opening names Nevada.
        game.InFrame(levels().StartNextLevel);
        game.Run(0.1f);
        levels().CompletedLevel();
        game.InFrame(levels().StartNextLevel);
        game.Run(0.1f);

        Assert.Equal(["Start_Level_TEXAS_002", "Completed_Level_TEXAS_002", "Start_Level_NEVADA_002"], game.EventNames);
        Assert.Equal("Texas", game.Analytics.Events[1].Parameters[0].Name);
        // Listeners of the completion event still read 1, the index of Texas, not that of the city
        // opened afterwards.
        Assert.Equal(1, levelHeard);
        Assert.Equal(["Texas:enabled", "Texas:completed", "Nevada:enabled"], TestCity.Calls);
    }

    [Fact]
    public void A_failing_opening_ends_the_task_with_the_failure_and_logs_it()
    {
        using var game = new GameFixture();
        // Starts in Utah at index 3, so the next city is Ohio, which is built without its
        // component and makes the opening fail.
        game.Preferences.SetInt(LevelManager.LevelKey, Cities.Length - 2);
        var levels = BuildGameScene(game, withContent: true, lastWithoutContent: true);
        game.Run(0.2f);
        bool raised = false;
        EventManager.OnStartNextLevel.AddListener(() => raised = true);

        var opening = game.InFrame(levels().StartNextLevel);

        // The failure is already in the task when the call returns, and the start event is never
        // raised for it.
        Assert.True(opening.IsFaulted);
        Assert.False(raised);
        Assert.Contains(game.Errors, e => e.Contains("Opening the next city failed"));
    }

    /// <summary>
    /// The control goes when the level minus its city's index reaches the threshold: 4 - 3 = 1 is
    /// short of 2, 5 - 3 = 2 meets it, and 0 - 0 meets a threshold of 0.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, true)]   // in city 3, the stored level 4: only one city past, stays
    [InlineData(2, 3, 5, false)]  // the stored level 5: two cities past, goes
    [InlineData(0, 0, 0, false)]  // a threshold of 0 goes at once in its own city
    public void A_destroy_control_goes_once_the_player_is_far_enough_past_its_city(int threshold, int cityIndex, int level, bool stays)
    {
        using var game = new GameFixture();
        // Capped at 3 because a stored 4 would end the game and reload the scene during set-up.
        // The real level is stored only after the start, just before the event.
        game.Preferences.SetInt(LevelManager.LevelKey, Math.Min(level, 3));
        var levels = BuildGameScene(game);
        var holder = levels().Transform.GetChild(cityIndex).GameObject.AddChild("props");
        // Placed under a holder inside the city, so the city is not its direct parent.
        var control = game.Spawn<DestroyControl>("tree", c => c._level = threshold, holder.Transform);
        game.Run(0.1f);
        game.Preferences.SetInt(LevelManager.LevelKey, level);

        EventManager.OnStartNextLevel.Invoke();
        // Gives the destruction a frame to take effect before the check.
        game.Run(0.02f);

        Assert.Equal(stays, control.IsAlive());
    }

    /// <summary>A level manager with the cities as children; returns how to find it (it is a fresh object after a reload).</summary>
    private static Func<LevelManager> BuildGameScene(GameFixture game, bool withContent = true, bool lastWithoutContent = false)
    {
        // The list is static and outlives a test, so calls recorded earlier would otherwise show
        // up in this one.
        TestCity.Calls.Clear();
        game.World.Scenes.Register(LevelManager.GameScene, "game", scene =>
        {
            var levels = scene.CreateObject("LevelManager");
            levels.AddComponent<LevelManager>();
            for (int i = 0; i < Cities.Length; i++)
            {
                var city = levels.AddChild(Cities[i]);
                bool last = i == Cities.Length - 1;
                // Without the component a city is a bare named object, which the manager treats as
                // not loaded.
                if (withContent && !(lastWithoutContent && last))
                {
                    city.AddComponent<TestCity>();
                }
            }
        });
        game.World.Scenes.LoadScene(LevelManager.GameScene);
        game.World.Step(0.02f);
        // Looks the manager up on each call; a stored reference would point at the destroyed one
        // after a reload.
        return () => LevelManager.instance!;
    }

    /// <summary>
    /// Records the calls in order and does none of the base class's work, so tests see only what
    /// the manager asked for.
    /// </summary>
    private sealed class TestCity : CityControl
    {
        public static List<string> Calls { get; } = [];

        public override void EnabledTheCity() => Calls.Add($"{Name}:enabled");

        public override void CompletedCity() => Calls.Add($"{Name}:completed");
    }
}
