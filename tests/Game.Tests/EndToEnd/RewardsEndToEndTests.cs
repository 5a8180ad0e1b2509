/*
 * Plays whole stretches of the game through a Pilot, which walks, taps and steps frames, then
 * checks both component state and stored preferences. Each test prepares its MemoryPreferences
 * before the scene starts and gets its pilot from Start or StartWithAds. Those two register what
 * they create in _owned, and Dispose releases it after the test. Time passes only when a test
 * steps or runs the game, so the order of taps, runs and checks matters.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>The real game scene: the nuke button pressed where it is drawn, the drone on stored time, and the turret ad areas.</summary>
public sealed class RewardsEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this list holds only what one test created.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // The last one created is released first. Enumerable.Reverse is called by name because
        // _owned.Reverse() would be the list's own in-place method, which returns nothing to loop
        // over.
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            owned.Dispose();
        }
    }

    [Fact]
    public void With_two_cities_won_the_nuke_button_strikes_the_enemies_on_screen_once_and_opens_the_input_again()
    {
        var pilot = Start(ConquestLoopTests.CitiesWon(2));
        // Done before any enemy is met, so a later drop in health can be put down to the nuke.
        Harmless(pilot);
        var nuke = pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<NukeUIControlWithAd>()).Single(c => c is not null)!;
        var input = ConquestLoopTests.Find<InputController>(pilot);
        var camera = pilot.World.Cameras.Main!;
        ConquestLoopTests.OpenNext(pilot, 3);
        Assert.True(nuke._button!.GameObject.ActiveInHierarchy, "the button shows when the next city opens");
        Assert.Equal("1X", nuke._nukeCountText!.Value);

        var utah = pilot.Levels.currentCity!;
        pilot.WalkTo(utah.Transform.Position + new Vector3(4f, 0f, -18f));
        pilot.RunUntil(() => Enemies(pilot).Count(e => OnScreen(camera, e)) >= 2, 30f, "enemies come on screen");

        // Health is noted inside the event, and the checks below need it to be the value before
        // the strike: a survivor on screen must end lower than its noted health.
        var struck = new List<(EnemyBase Enemy, float Health, bool Seen)>();
        int strikes = 0;
        EventManager.OnCompletedNuke.AddListener(() =>
        {
            strikes++;
            struck.AddRange(Enemies(pilot).Select(e => (e, e.CurrentHealth, OnScreen(camera, e))));
        });
        pilot.Tap(nuke._button!);
        // These three hold straight after the tap, before the bomb lands: input is closed, the
        // button is hidden and the single nuke is spent.
        Assert.True(input._isClosed);
        Assert.False(nuke._button.GameObject.ActiveSelf);
        Assert.Equal(0, NukeStock.Count);
        pilot.RunUntil(() => strikes > 0, 3f, "the bomb lands");
        pilot.World.Step(0.02f);

        // Assert.All passes on an empty set, so this makes sure at least one enemy was on screen
        // when the bomb landed.
        Assert.Contains(struck, s => s.Seen);
        Assert.All(struck.Where(s => s.Seen), s => Assert.True(s.Enemy.isDead || s.Enemy.CurrentHealth < s.Health, $"{s.Enemy.Name} on screen is struck"));
        // Enemies outside the view must keep exactly the health they had. The dead are left out.
        Assert.All(struck.Where(s => !s.Seen && s.Enemy.IsAlive()), s => Assert.Equal(s.Health, s.Enemy.CurrentHealth));
        Assert.False(input._isClosed);
        Assert.Equal("0X", nuke._nukeCountText.Value);
        // Eleven more seconds show that one press does not strike a second time.
        pilot.Game.Run(11f);
        Assert.Equal(1, strikes);
        Assert.Empty(pilot.Game.Errors);
    }

    [Fact]
    public void With_thirty_seconds_stored_the_drone_follows_fires_hits_and_lands_at_zero()
    {
        var store = ConquestLoopTests.CitiesWon(2);
        store.SetFloat(DroneController.LastTimeKey, 30f);
        store.SetFloat(DroneController.MaxTimeKey, 30f);
        var pilot = Start(store);
        Harmless(pilot); // every hit is then the drone's
        var drone = ConquestLoopTests.Find<DroneController>(pilot);
        Assert.True(drone._drone!.ActiveSelf);

        ConquestLoopTests.OpenNext(pilot, 3);
        pilot.WalkTo(pilot.Levels.currentCity!.Transform.Position + new Vector3(4f, 0f, -18f));
        int shots = 0;
        // Holds the bullets now in flight. Add returns true only for a bullet not yet in the set,
        // so one that flies for fifty frames still counts as one shot.
        var flying = new HashSet<BulletBase>();
        bool hit = false;
        for (float t = 0f; t < 20f && !(hit && shots >= 2); t += 0.02f)
        {
            pilot.World.Step(0.02f);
            foreach (var root in pilot.World.Scenes.ActiveScene.GetRootObjects())
            {
                // Only root objects are looked at, since a bullet with a parent is not in flight.
                // The pattern on _attackState keeps out bullets that the drone did not fire.
                if (root.GetComponent<DroneBullet>() is { _attackState: DroneAttack } bullet && flying.Add(bullet))
                {
                    shots++;
                }
            }

            // Spent or re-parented bullets leave the set, so the same object fired again counts as
            // a new shot.
            flying.RemoveWhere(b => !b.IsAlive() || b.Transform.Parent is not null);
            // Stays true once set. Enemies leaves out the dead, so this sees a wounded enemy and
            // not one killed outright.
            hit |= Enemies(pilot).Any(e => e.CurrentHealth < e._enemyData!.health);
        }

        Assert.True(shots >= 2, $"the drone fired ({shots} shots seen)");
        Assert.True(hit, "a drone bullet hit an enemy");
        Assert.True(Vector3.Distance(drone._drone.Transform.Position, pilot.Soldier.Transform.Position) < 3f, "it keeps up with the soldier");

        // The limit is just above the 30 seconds stored. Part of that time has already gone in the
        // walk and the loop above.
        pilot.RunUntil(() => !drone._drone.ActiveSelf, 31f, "the flight time runs out");
        Assert.Equal(0f, DroneController.DroneLastTime);
        Assert.Equal(0f, pilot.Game.Preferences.GetFloat(DroneController.MaxTimeKey));
    }

    [Fact]
    public void A_rewarded_ad_watched_in_a_turret_ad_area_opens_the_turret()
    {
        var store = new MemoryPreferences();
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        var (pilot, ads) = StartWithAds(store);
        var (slot, area) = OpenAdArea(pilot);
        // OpenAdArea finds the area even while it is hidden, so the test must wait here until it
        // shows.
        pilot.RunUntil(() => area.GameObject.ActiveSelf, 2f, "a load report shows the ad area");

        pilot.WalkTo(area.Transform.Position, within: 0.4f);
        pilot.RunUntil(() => ads.ShowingKind is not null, 4f, "the full ring asks for the ad");
        pilot.Game.Run(SimulatedAdNetwork.CountdownSeconds);
        // The ad's overlay is in the kept scene, not the active one, so the button is searched for
        // there.
        pilot.Tap(pilot.World.Scenes.KeptScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Button>(includeInactive: true)).Single(b => b.Name == "Collect"));
        pilot.Game.Run(1f);

        // The slot's id is also its preferences key, and 1 means a turret stands there.
        Assert.Equal(1, pilot.Game.Preferences.GetInt("Turret_Arizona_1"));
        Assert.NotNull(slot.GetComponentInChildren<TurretController>());
        Assert.Contains("Open_Turret_With_Rewarded_ARIZONA_002", pilot.Game.EventNames);
        Assert.Empty(pilot.Game.Errors);
    }

    [Fact]
    public void With_no_rewarded_ad_ready_no_ad_area_shows_and_standing_there_asks_for_nothing()
    {
        var pilot = Start(new MemoryPreferences());
        var requests = new List<GameObject>();
        // Listening starts before the walk, so a request made on the way is caught too.
        AdControl.OnShowRewarded.AddListener(requests.Add);
        var (_, area) = OpenAdArea(pilot);

        pilot.WalkTo(area.Transform.Position, within: 0.4f);
        // Longer than the 4 seconds within which the ring must ask for an ad when one is ready.
        pilot.Game.Run(5f);

        Assert.False(area.GameObject.ActiveSelf);
        Assert.Empty(requests);
        Assert.Equal(0, pilot.Game.Preferences.GetInt("Turret_Arizona_1"));
    }

    private Pilot Start(MemoryPreferences store)
    {
        var game = new GameFixture(store);
        // Registered before the pilot starts, so the fixture is still released if the start
        // throws.
        _owned.Add(game);
        return Pilot.Start(game);
    }

    /// <summary>The game scene with the stand-in ad network and consent already accepted, once the first rewarded ad is loaded.</summary>
    private (Pilot Pilot, SimulatedAdNetwork Ads) StartWithAds(MemoryPreferences store)
    {
        var standIns = new AdStandIns();
        _owned.Add(standIns);
        return standIns.Start(store);
    }

    /// <summary>The opening ad area of the starting city's first turret slot.</summary>
    private static (TurretSaveManager Slot, TurretOpenWithAd Area) OpenAdArea(Pilot pilot)
    {
        // Inactive objects are included because the area may be hidden. Single fails the test if
        // the id is missing or used twice.
        var slot = pilot.World.Scenes.ActiveScene.GetRootObjects()
            .SelectMany(o => o.GetComponentsInChildren<TurretSaveManager>(includeInactive: true))
            .Single(s => s._id == "Turret_Arizona_1");
        return (slot, slot.GetComponentInChildren<TurretOpenWithAd>(includeInactive: true)!);
    }

    /// <summary>The soldier's guns do no damage, so only the nuke and the drone hurt enemies.</summary>
    private static void Harmless(Pilot pilot)
    {
        // Overwrites the damage at every level of every gun in the pilot's own assets, so a gun
        // change or upgrade does not bring damage back.
        foreach (var row in pilot.Assets.Guns.SelectMany(g => g.levelInfos))
        {
            row.damage = 0f;
        }
    }

    /// <summary>
    /// Builds a new list at each call, so a caller can keep it while enemies die. Inactive objects
    /// are not searched.
    /// </summary>
    private static List<EnemyBase> Enemies(Pilot pilot) =>
        [.. pilot.World.Scenes.ActiveScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<EnemyBase>()).Where(e => !e.isDead)];

    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the screen. A margin of 0.01 at each edge leaves
    /// out borderline enemies: x = 0.005 counts as off screen, x = 0.02 as on.
    /// </summary>
    private static bool OnScreen(Camera camera, EnemyBase enemy)
    {
        var at = camera.WorldToViewportPoint(enemy.Transform.Position);
        return at.X is >= 0.01f and <= 0.99f && at.Y is >= 0.01f and <= 0.99f;
    }
}
