/*
 * Plays the conquest loop through the real game scene: the soldier walks into the attack zone, the
 * next city opens, its enemies fall, he takes the flag, the base travels to its gate and the win
 * panel pays. Conquer runs one such round by chaining OpenNext and TakeFlagAndContinue; a test
 * that must stop midway calls OpenNext and does the rest itself. The tests then reload, restart,
 * quit or fail, and compare gold, positions and stored keys with what they noted before. A new
 * scene brings new objects and an empty event bus, so references are read and listeners added
 * again after each load.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.EndToEnd;

public class ConquestLoopTests
{
    [Fact]
    public void From_a_fresh_store_two_cities_are_won_with_the_joystick_and_a_reload_resumes_after_them()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        int gold = CoinManager.instance!.Gold;

        // Where the soldier stood as he took each flag; the last entry is compared with the stored
        // position and with where he stands after the reload.
        var taken = new List<Vector3>();
        // The number is also the index into GameScene.Cities and WinGold. Index 0 is the city the
        // game starts in, so the first conquest is 1, Texas, and the second is 2, Nevada.
        for (int conquest = 1; conquest <= 2; conquest++)
        {
            taken.Add(Conquer(pilot, conquest));
        }

        Assert.Equal(2, game.Preferences.GetInt(LevelManager.LevelKey));
        Assert.Equal("Nevada", game.Preferences.GetString(LevelManager.CityKey));
        // At least, not exactly: gold gained in other ways during the fights may come on top of
        // the two wins.
        Assert.True(CoinManager.instance!.Gold >= gold + GameScene.WinGold[1] + GameScene.WinGold[2], "the win gold was paid");
        Assert.Equal(taken[^1].X, game.Preferences.GetFloat(MoveController.PositionXKey), 1);
        Assert.Equal(taken[^1].Z, game.Preferences.GetFloat(MoveController.PositionZKey), 1);
        // Height is set to zero here and in the comparisons below, so only the distance along the
        // ground counts.
        var baseStop = new Vector3(game.Preferences.GetFloat(BaseControl.PositionXKey), 0f, game.Preferences.GetFloat(BaseControl.PositionZKey));
        Assert.True(Vector3.Distance(baseStop, BaseControl.instance!.Transform.Position with { Y = 0f }) < 3f, "the base stands at its stored stop");
        Assert.Empty(game.Errors);

        // The stored values were checked above; from here on the same values have to rebuild the
        // scene, with the soldier at the last flag and the base at its stop.
        pilot.Reload();
        Assert.Equal("Nevada", pilot.Levels.currentCity!.Name);
        Assert.Equal(taken[^1].Z, pilot.Soldier.Transform.Position.Z, 1);
        Assert.True(Vector3.Distance(baseStop, BaseControl.instance!.Transform.Position with { Y = 0f }) < 3f, "the reloaded base stands at the stop");
        Assert.Equal(2, game.Preferences.GetInt(LevelManager.LevelKey));
    }

    /// <summary>
    /// The two bad values lie on either side of the valid range, one too high and one negative.
    /// Each must be reported once and then leave its city as if nothing had been stored.
    /// </summary>
    [Fact]
    public void Stage_counts_stored_outside_a_citys_stages_leave_the_city_whole_with_a_warning_each_and_the_chain_goes_on()
    {
        var store = new MemoryPreferences();
        store.SetInt(CityControl.StageKeyPrefix + "Texas", 8);
        store.SetInt(CityControl.StageKeyPrefix + "Arizona", -3);
        using var game = new GameFixture(store);
        var pilot = Pilot.Start(game);
        // The children of the level manager stand in the order of GameScene.Cities, so child 1 is
        // Texas.
        var texas = pilot.Levels.Transform.GetChild(1).GetComponent<CityControl>()!;

        Assert.Equal("Conquered Ground", texas.Transform.GetChild(0).GameObject.Name);
        Assert.True(texas.flag.IsAlive() && texas._turretAreas.IsAlive() && texas._wall.IsAlive(), "the city's parts stay");
        // Filtering on the quoted key prefix keeps unrelated warnings out of the count; two bad
        // keys must give two entries.
        var warnings = game.World.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("'City_", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);

        // Texas held one of the bad values, so winning it from start to finish shows that the city
        // can still be played.
        Conquer(pilot, 1);
        Assert.Equal(1, game.Preferences.GetInt(LevelManager.LevelKey));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_fallen_soldier_takes_try_again_gets_twenty_gold_and_the_scene_reloads()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        var fail = Find<FailPanel>(pilot);
        int gold = CoinManager.instance!.Gold;

        pilot.Soldier.GetComponent<PlayerController>()!.TakeDamage(float.MaxValue);
        pilot.RunUntil(() => fail.Transform.GetChild(0).GameObject.ActiveSelf, 3f, "the fail panel opens");
        // The open panel stops the game clock, and the reload has to set it going again, which is
        // checked further down.
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.False(fail._retryArea!.ActiveSelf);

        pilot.Tap(fail._failButton!);
        // The gold is paid at the tap, before the scene reloads. The same sum is checked again
        // after the reload, to show that it was neither lost nor paid twice.
        Assert.Equal(gold + FailPanel.TryAgainGold, CoinManager.instance.Gold);
        pilot.RunUntil(() => !fail.IsAlive(), 2.5f, "the game scene reloads");
        game.Run(3f);

        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(pilot.Soldier.GetComponent<PlayerController>()!.currentHealth > 0f);
        Assert.Equal(gold + FailPanel.TryAgainGold, CoinManager.instance!.Gold);
        // The event's name carries the city in capitals; on a fresh store that is the starting
        // city, Arizona.
        Assert.Contains("Fail_Level_ARIZONA_002", game.EventNames);
    }

    [Fact]
    public void After_a_conquest_no_start_pays_its_win_again_and_the_next_trip_still_stops_at_its_gate()
    {
        // Both games below use this one store, so the second starts from what the first left in
        // it.
        var store = new MemoryPreferences();
        var panels = new WinPanelWatch();
        int gold;
        using (var game = new GameFixture(store))
        {
            var pilot = Pilot.Start(game);
            Conquer(pilot, 1);
            // Noted after the win has been paid, so any later rise would be a second payment for
            // the same city.
            gold = CoinManager.instance!.Gold;

            // The base now stands on the gate it stopped at: a reload must not count as arriving there again.
            pilot.Reload(panels.Listen);
            // Ten seconds give a wrongly repeated arrival time to show itself.
            panels.AssertNoneFor(pilot, 10f, "a reload");
            Assert.Equal(gold, CoinManager.instance!.Gold);
        }

        using (var game = new GameFixture(store))
        {
            // Listen is handed to the pilot so that the counter is on the new scene's bus from the
            // start; a panel asked for early would otherwise go uncounted.
            var pilot = Pilot.Start(game, panels.Listen);
            panels.AssertNoneFor(pilot, 10f, "a fresh start");
            Assert.Equal(gold, CoinManager.instance!.Gold);

            int arrivals = 0;
            EventManager.OnBaseTransportComplete.AddListener(() => arrivals++);
            Conquer(pilot, 2);
            // The extra seconds let a second arrival or a second panel turn up before both are
            // checked to be exactly one.
            game.Run(5f);
            Assert.Equal(1, arrivals);
            Assert.Equal(1, panels.Count);

            gold = CoinManager.instance!.Gold;
            var fail = Find<FailPanel>(pilot);
            pilot.Soldier.GetComponent<PlayerController>()!.TakeDamage(float.MaxValue);
            pilot.RunUntil(() => fail.Transform.GetChild(0).GameObject.ActiveSelf, 3f, "the fail panel opens");
            pilot.Tap(fail._failButton!);
            pilot.RunUntil(() => !fail.IsAlive(), 2.5f, "the game scene reloads");
            // The game itself made this reload, not the pilot, so the counter has to be put on the
            // new bus by hand. Doing so also sets it back from 1 to 0.
            panels.Listen();
            panels.AssertNoneFor(pilot, 10f, "a try-again");
            Assert.Equal(gold + FailPanel.TryAgainGold, CoinManager.instance!.Gold);
            Assert.Empty(game.Errors);
            Assert.DoesNotContain(game.World.Log.Entries, e => e.Level == LogLevel.Warning); // a clean run, coins and all
        }
    }

    /// <summary>
    /// Regression: the conquest was stored as the flag came down and its gold paid only by the panel once the base
    /// had reached its gate, so a quit on the way kept the city and lost its gold. Played on the SQLite store, each
    /// run ended as the window's closing ends it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    public void A_quit_on_the_bases_trip_owes_the_win_panel_once_to_the_next_start(float quitAfter)
    {
        // A directory of its own for each run keeps the two cases of the theory from sharing a
        // preferences file.
        string directory = Directory.CreateTempSubdirectory("conquest-quit-").FullName;
        try
        {
            string file = Path.Combine(directory, "preferences.db");
            var panels = new WinPanelWatch();
            int gold;
            using (var run = new StoredRun(file))
            {
                var pilot = Pilot.Start(run.Game, panels.Listen);
                var won = OpenNext(pilot, 1);
                pilot.WalkTo(pilot.Levels.currentCity!.Transform.Position + new Vector3(4f, 0f, -18f));
                pilot.RunUntil(won, 90f, "every enemy of Texas falls");
                // Two separate moments: the flag is taken first, then the level completes once the
                // flag is down. The quit is timed from the second.
                bool taken = false, completed = false;
                EventManager.OnTakeFlag.AddListener(() => taken = true);
                EventManager.OnCompleteLevel.AddListener(() => completed = true);
                pilot.WalkTo(pilot.Levels.currentCity!.flag!.Transform.Position, within: 0.3f, until: () => taken);
                pilot.RunUntil(() => completed, 3f, "the flag comes down");
                // Quits 1 s or 10 s into the base's trip. The check below proves that both moments
                // come before the panel, so the win is still owed.
                run.Game.Run(quitAfter);
                Assert.Equal(0, panels.Count); // the base is still on its way
                // The sum without the win gold; the next two runs must both end at exactly this
                // plus WinGold[1].
                gold = CoinManager.instance!.Gold;
            }

            using (var run = new StoredRun(file))
            {
                var pilot = Pilot.Start(run.Game, panels.Listen);
                var win = Find<WinPanel>(pilot);
                // Nobody walks or fights in this run, so the panel has to come from what the first
                // run stored. A button that can be pressed shows that the paying is over.
                pilot.RunUntil(() => win._nextButton!.Interactable && win.Transform.GetChild(0).GameObject.ActiveSelf, 8f, "the owed win panel pays");
                run.Game.Run(5f);
                Assert.Equal(1, panels.Count);
                Assert.Equal(gold + GameScene.WinGold[1], CoinManager.instance!.Gold);
                // Paying the debt must not count as another conquest, so the stored level stays at
                // 1.
                Assert.Equal(1, run.Game.World.Preferences.GetInt(LevelManager.LevelKey));
                Assert.Empty(run.Game.Errors);
            }

            using (var run = new StoredRun(file))
            {
                var pilot = Pilot.Start(run.Game, panels.Listen);
                // The run before ended without a tap on the next button, so this also shows that
                // the debt ends with the payment and not with the closing of the panel.
                panels.AssertNoneFor(pilot, 10f, "a start after the panel paid");
                Assert.Equal(gold + GameScene.WinGold[1], CoinManager.instance!.Gold);
            }
        }
        finally
        {
            // Runs after the using blocks have closed their stores, so the database file is no
            // longer open when its directory is deleted, even if an assertion failed.
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Regression: every city stood walled again after a start, the one conquered last between the soldier at its
    /// flag and the base at the gate before it.
    /// </summary>
    [Fact]
    public void A_start_after_a_later_conquest_lets_the_soldier_walk_back_to_the_base_and_into_its_upgrade_ring()
    {
        var store = new MemoryPreferences();
        const int Colorado = 4;
        BenchView.Store(store, Colorado);
        // Gold for the upgrade ring to take; without any, the last wait could not succeed.
        store.SetInt(CoinManager.GoldKey, 1000);
        using var game = new GameFixture(store);
        var pilot = Pilot.Start(game);
        Assert.Equal("Colorado", pilot.Levels.currentCity!.Name);
        // Runs over cities 0 to 5: the walls of 1 to 4 must be down, those of 0 and 5 must stand.
        for (int i = 0; i <= Colorado + 1; i++)
        {
            var wall = pilot.Levels.Transform.GetChild(i).GetComponent<CityControl>()!._wall;
            // A wall may have been destroyed or just switched off, so it is asked whether it is
            // alive before its active state is read.
            bool stands = wall.IsAlive() && wall.ActiveInHierarchy;
            Assert.True(stands == (i is 0 or Colorado + 1), $"city {i}'s wall stands: {stands}"); // the back of the chain, and the city to fight next
        }

        var ring = BaseControl.instance!.GetComponentInChildren<BaseUpgradeArea>()!;
        pilot.WalkTo(ring.Transform.Position, within: 0.4f, seconds: 20f);
        // The ring taking gold proves that the soldier really got into it, not merely close to it.
        pilot.RunUntil(() => ring._paidPiece > 0, 3f, "the base's ring takes gold");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The revive kills the enemies around the base while the soldier stands in the same zone. The
    /// test places both inside it, pays the revive and checks that only the enemy dies.
    /// </summary>
    [Fact]
    public void A_revive_beside_the_home_base_sweeps_the_enemies_there_and_spares_the_soldier()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        var assets = pilot.Assets;
        var soldier = pilot.Soldier;
        var home = BaseControl.instance!;
        // Searched with inactive objects included, so the zone is found even while it is switched
        // off.
        var zone = home.GetComponentInChildren<BaseReTryControl>(includeInactive: true)!.GetComponent<SphereCollider>()!;
        // A precondition of the test: were the soldier outside the zone, his survival would prove
        // nothing.
        Assert.True(Vector3.Distance(soldier.Transform.Position, home.Transform.Position) < zone.Radius, "the soldier lands inside the kill zone");

        int fails = 0;
        EventManager.OnFail.AddListener(() => fails++);
        var fail = Find<FailPanel>(pilot);
        var player = soldier.GetComponent<PlayerController>()!;
        player.TakeDamage(float.MaxValue);
        pilot.RunUntil(() => fail.Transform.GetChild(0).GameObject.ActiveSelf, 3f, "the fail panel opens");

        // While the game is paused, an enemy standing inside the zone, out of the soldier's reach.
        var go = game.World.CreateObject("Intruder");
        // The enemy is placed and built while its object is inactive, so it comes to life complete
        // and already in position.
        go.SetActive(false);
        // About 6.4 units from the base along the ground (the root of 4² + 5²), which has to stay
        // below the zone's radius.
        go.Transform.Position = home.Transform.Position + new Vector3(4f, 0f, 5f);
        var enemy = Conquest.Content.Enemies.Build(go, assets.Enemy("RecruitData"), idle: true);
        go.SetActive(true);
        game.World.Tweens.Kill(go);
        game.Run(0.1f);
        // Still alive just before the revive, so its death below can be put down to the sweep.
        Assert.False(enemy.isDead);

        // Raises the ad's result directly, with the fail panel's object as the one that asked and
        // true for a paid reward, so the test needs no ad network.
        AdControl.OnGetRewardedResult.Invoke(fail.GameObject, true); // the revive's ad paid out
        game.Run(2f);

        // A second fail would mean that the sweep had killed the soldier as well.
        Assert.Equal(1, fails);
        Assert.True(enemy.isDead, "the enemy inside the zone was swept");
        Assert.Equal(assets.Base.CurrentInfo.health, home._currentHealth); // swept before it reached the base
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(assets.Player.CurrentInfo.health, player.currentHealth);
        Assert.False(soldier.GetComponent<PlayerStateController>()!.IsDead);
        // Being alive is not enough: he must be back in his normal state and keep both tags, or
        // flags and enemies would no longer recognise him.
        Assert.IsType<NormalState>(soldier.GetComponent<PlayerStateController>()!.CurrentState);
        Assert.True(soldier.CompareTag(Flag.PlayerTag), "the flags still know the soldier");
        Assert.Contains(soldier.GetComponentsInChildren<Collider>(), c => c.CompareTag("Soldier")); // what the enemies' sight looks for
    }

    /// <summary>A run of the game on the preferences file, ended at its disposal as closing the window ends it.</summary>
    private sealed class StoredRun : IDisposable
    {
        private readonly Conquest.Platform.SqlitePreferences _store;

        public StoredRun(string file)
        {
            // The store is opened before the game that reads it and so gets a log of its own, as
            // the game's log does not exist yet.
            _store = new Conquest.Platform.SqlitePreferences(file, new Log());
            Game = new GameFixture(_store);
        }

        public GameFixture Game { get; }

        /// <summary>
        /// The order matters: the world shuts down while the store is still open, so anything
        /// written on the way out is in the save that follows. Only then is the file closed, which
        /// lets the next run open it.
        /// </summary>
        public void Dispose()
        {
            Game.World.Shutdown();
            _store.Save();
            _store.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>Counts the win panels asked for in the scene loaded last.</summary>
    private sealed class WinPanelWatch
    {
        public int Count { get; private set; }

        /// <summary>Listens on the bus of the scene just built (a new scene's bus starts empty).</summary>
        public void Listen()
        {
            // Starts again from zero, so the count covers just the scene whose bus is listened to
            // now.
            Count = 0;
            EventManager.OnShowWinPanel.AddListener(() => Count++);
        }

        /// <summary>
        /// Runs the game and checks three things: no panel was asked for since the last Listen, the
        /// base has not moved from where it stood at the call, and the panel is not on screen. Call
        /// Listen after each load, and do not reload during the wait, because the base's transform
        /// is kept from before it.
        /// </summary>
        public void AssertNoneFor(Pilot pilot, float seconds, string after)
        {
            var home = BaseControl.instance!.Transform;
            var stop = home.Position;
            pilot.Game.Run(seconds);
            Assert.True(Count == 0, $"{after} opened the win panel");
            Assert.True(Vector3.Distance(stop, home.Position) < 0.01f, $"the base left its stop after {after}");
            Assert.False(Find<WinPanel>(pilot).Transform.GetChild(0).GameObject.ActiveSelf);
        }
    }

    /// <summary>Opens the next city from the current one's attack zone, wins it, takes its flag and closes the win panel.</summary>
    internal static Vector3 Conquer(Pilot pilot, int conquest)
    {
        // Opening the next city changes currentCity, so the city to fight in can be read only
        // after this call.
        var won = OpenNext(pilot, conquest);
        var city = pilot.Levels.currentCity!;

        // Beside the path inside the city, where its enemies pass within range.
        pilot.WalkTo(city.Transform.Position + new Vector3(4f, 0f, -18f));
        // The pilot gives no more orders here; the soldier fights from where he stands until the
        // win event arrives.
        pilot.RunUntil(won, 90f, $"every enemy of {city.Name} falls");
        return TakeFlagAndContinue(pilot, conquest);
    }

    /// <summary>Walks into the current city's attack zone until the next city opens; answers whether that city is won.</summary>
    internal static Func<bool> OpenNext(Pilot pilot, int conquest)
    {
        var levels = pilot.Levels;
        // This is the zone at the flag of the city already held. It is read before the walk, since
        // currentCity moves on once the next city opens.
        var zone = levels.currentCity!.flag!.GetComponent<Flag>()!._attackCanvas!;
        bool opened = false, won = false;
        // Both listeners are added before the walk, so an event raised on the way is not missed.
        // Each call has its own pair of variables, so an earlier city's win cannot pass for this
        // one's.
        EventManager.OnStartNextLevel.AddListener(() => opened = true);
        EventManager.OnWin.AddListener(() => won = true);

        pilot.WalkTo(zone.Transform.Position, within: 0.5f);
        pilot.RunUntil(() => opened, 4f, $"city {conquest} opens");
        Assert.Equal(GameScene.Cities[conquest], levels.currentCity!.Name);
        // Returns a function and not the value, because the city is not won yet; the caller polls
        // it while the game runs.
        return () => won;
    }

    /// <summary>Takes the won city's flag, waits for the base to reach its gate and closes the win panel; answers where the flag was taken.</summary>
    internal static Vector3 TakeFlagAndContinue(Pilot pilot, int conquest)
    {
        bool taken = false, shown = false;
        EventManager.OnTakeFlag.AddListener(() => taken = true);
        EventManager.OnShowWinPanel.AddListener(() => shown = true);
        var flag = pilot.Levels.currentCity!.flag!;
        // The walk ends as soon as the flag is taken, even if the soldier is not yet within 0.3 of
        // it.
        pilot.WalkTo(flag.Transform.Position, within: 0.3f, until: () => taken);
        Assert.True(taken, "the flag is taken");
        // Noted at once, before the wait for the base, because this is the spot the store is
        // expected to hold.
        var stood = pilot.Soldier.Transform.Position;
        pilot.RunUntil(() => shown, 60f, "the base reaches its gate and the win panel is asked for");

        var win = Find<WinPanel>(pilot);
        // Both conditions are needed: the panel has to be on screen and its button open, which
        // happens once the gold has been paid.
        pilot.RunUntil(() => win._nextButton!.Interactable && win.Transform.GetChild(0).GameObject.ActiveSelf, 6f, "the win panel pays and can be closed");
        // The text is compared in the invariant culture, so the machine's regional settings cannot
        // change the expected digits.
        Assert.Equal(GameScene.WinGold[conquest].ToString(System.Globalization.CultureInfo.InvariantCulture), win._coinText!.Value);
        pilot.Tap(win._nextButton!);
        Assert.False(win.Transform.GetChild(0).GameObject.ActiveSelf);
        pilot.Game.Run(1f);
        return stood;
    }

    /// <summary>
    /// The store as play leaves it with the first <paramref name="count"/> cities after the starting one won: their
    /// grounds and flags taken, the base at the last one's entry gate, the soldier at its centre.
    /// </summary>
    internal static MemoryPreferences CitiesWon(int count)
    {
        // With a count of 2 the level is 2 and the city Nevada, Texas and Nevada have their ground
        // and flag marked 1, the base stands at gate 1 and the soldier at the centre of city 2.
        // The count is at least 1, as the gate's index is one less.
        var store = new MemoryPreferences();
        store.SetInt(LevelManager.LevelKey, count);
        store.SetString(LevelManager.CityKey, GameScene.Cities[count]);
        // Begins at 1 because the starting city is held from the outset and needs no stored stage.
        for (int i = 1; i <= count; i++)
        {
            store.SetInt(CityControl.StageKeyPrefix + GameScene.Cities[i], 1);
            store.SetInt(Flag.StageKeyPrefix + GameScene.Cities[i], 1);
        }

        var gate = GameScene.GatePoint(count - 1);
        store.SetFloat(BaseControl.PositionXKey, gate.X);
        store.SetFloat(BaseControl.PositionZKey, gate.Z);
        store.SetFloat(MoveController.PositionXKey, 0f);
        store.SetFloat(MoveController.PositionYKey, 0f);
        store.SetFloat(MoveController.PositionZKey, GameScene.CityCenter(count).Z);
        return store;
    }

    /// <summary>
    /// Looks at the root objects of the active scene and not at their children. Single makes the
    /// test fail at once if the component is missing or there twice.
    /// </summary>
    internal static T Find<T>(Pilot pilot)
        where T : Component =>
        pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<T>()).Single(c => c is not null)!;
}
