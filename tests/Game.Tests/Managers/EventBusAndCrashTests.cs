/*
 * Checks that global event listeners are dropped with their scene, and that crash reports are cut,
 * tagged with the city and, for an error, followed by a reload of the game scene. Small scenes are
 * registered under index 1 and loaded through the world, with WinListener standing for an ordinary
 * scene listener. Scene loads take effect over later frames, so the number of steps between a call
 * and its check matters.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class EventBusAndCrashTests
{
    [Fact]
    public void After_a_reload_the_bus_holds_only_the_new_scene_listeners_and_the_store_listener_stays()
    {
        // No kept remote values manager: its level counting would be a third listener that outlives the scene.
        using var game = new GameFixture(remoteValuesApplied: false);
        var heard = new List<string>();
        game.World.Scenes.Register(1, "game", scene =>
        {
            var levels = scene.CreateObject("levels");
            levels.AddComponent<LevelManager>();
            levels.AddChild("Arizona").AddComponent<CityControl>();
            levels.AddChild("Texas").AddComponent<CityControl>();
            var listener = scene.CreateObject("listener").AddComponent<WinListener>();
            listener.Heard = heard;
        });
        // Registered by the test itself before any scene is loaded; it has to survive both loads
        // below.
        EventManager.OnOpenStore.AddListener(origin => heard.Add("store " + origin));
        game.World.Scenes.LoadScene(1);
        game.Run(0.1f);
        Assert.Equal(2, EventManager.OnWin.ListenerCount); // the level manager's own and the listener's

        // The second load rebuilds the same scene. Were the old listeners kept, the count would be
        // 4 and "win" would be heard twice.
        game.World.Scenes.LoadScene(1);
        game.Run(0.1f);
        EventManager.OnWin.Invoke();
        EventManager.OnOpenStore.Invoke("GoldButton");
        EventManager.OnTry.Invoke(); // nobody listens

        Assert.Equal(["win", "store GoldButton"], heard);
        Assert.Equal(2, EventManager.OnWin.ListenerCount);
    }

    /// <summary>
    /// The cut applies to the message alone, not to the prefix or suffix: 30 characters pass whole,
    /// and the longest row ends after "well pa".
    /// </summary>
    [Theory]
    [InlineData("short message", "Crash_short message_002")]
    [InlineData("exactly thirty characters long", "Crash_exactly thirty characters long_002")]
    [InlineData("a message that goes on well past thirty characters", "Crash_a message that goes on well pa_002")]
    public void A_crash_report_sends_at_most_thirty_characters_with_the_city(string message, string expected)
    {
        using var game = new GameFixture();
        game.Preferences.SetString(LevelManager.CityKey, "Texas");

        CrashControl.CrashWarning(message);

        var sent = Assert.Single(game.Analytics.Events);
        Assert.Equal(expected, sent.Name);
        // The stored name "Texas" is sent in upper case, as the only parameter.
        Assert.Equal("TEXAS", Assert.Single(sent.Parameters).Text);
    }

    [Fact]
    public void A_crash_error_pauses_and_loads_the_game_scene_at_once_where_the_level_manager_resumes_time()
    {
        using var game = new GameFixture();
        game.World.Scenes.Register(1, "game", scene =>
        {
            var levels = scene.CreateObject("levels");
            levels.AddComponent<LevelManager>();
            levels.AddChild("Arizona").AddComponent<CityControl>();
            levels.AddChild("Texas").AddComponent<CityControl>();
        });

        CrashControl.CrashError("city could not open");
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(["Crash_city could not open_002"], game.EventNames);

        game.World.Step(0.02f); // the scene switches at the end of this frame
        Assert.Equal(0f, game.World.Time.TimeScale);
        // The new level manager runs in this frame, the first after the switch, so time resumes
        // only now.
        game.World.Step(0.02f);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    private sealed class WinListener : Component
    {
        public List<string>? Heard { get; set; }

        /// <summary>
        /// Subscribes without ever removing itself, so only the bus's own clean-up can silence an
        /// instance from the earlier scene.
        /// </summary>
        protected override void Start() => EventManager.OnWin.AddListener(Win);

        private void Win() => Heard!.Add("win");
    }
}
