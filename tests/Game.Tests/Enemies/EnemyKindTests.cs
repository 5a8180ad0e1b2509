/*
 * Checks transports, war helicopters, chasers and prisons, built from the loaded game content, so
 * the expected damage, health and drops are read from that content and not written here. Every
 * test builds a GameFixture and an EnemyRig first, because the enemies report to the rig's
 * tracker, kill progress and rank. Private helpers then put an enemy, a base or a target in the
 * scene and wake it. After that a test runs the world by simulated time or raises a global event,
 * and compares positions, health and kill counts.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;
using ContentCities = Conquest.Content.Cities;

namespace Conquest.Game.Tests.Enemies;

/// <summary>The content's enemy kinds beside the foot soldier, woken in the enemy rig's plain scene.</summary>
public class EnemyKindTests
{
    /// <summary>
    /// Loaded at the first use and shared by the tests of this class, so a test must not change
    /// what it reads from here.
    /// </summary>
    private static readonly Lazy<GameAssets> Assets = new(() => GameAssets.Load(GameAssets.DefaultDirectory));

    [Fact]
    public void A_transport_counts_its_four_soldiers_at_its_wake_and_drops_them_where_it_dies()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        // The rig starts with 1000 enemies to kill, so the soldiers' share shows only as a
        // difference from this number.
        int before = rig.Progress.enemyCount;
        var transport = Wake<TransportHelipat>(game, "TransportHeliData", new Vector3(0f, 0f, 30f));
        Assert.Equal(before + EnemyKinds.CarriedCount, rig.Progress.enemyCount);

        game.Run(3f);
        // Taken before the killing hit, because the wreck sinks afterwards and the drop must be
        // measured from the place of death.
        var at = transport.Transform.Position;
        transport.TakeDamage(1000f);

        var dropped = Carried(game);
        Assert.Equal(EnemyKinds.CarriedCount, dropped.Count);
        Assert.All(dropped, s => Assert.True(Vector3.Distance(s.Transform.Position, at) < 1.5f, $"{s.Transform.Position} is not where it died ({at})"));
        Assert.Equal(0, transport._soldier!.Transform.ChildCount);
        transport.Dead(); // a second call finds no soldiers left
        Assert.Equal(EnemyKinds.CarriedCount, Carried(game).Count);

        // The dropped soldiers get time to reach the path, as an enemy enters the tracker's list
        // only once it has arrived there.
        game.Run(1.5f);
        Assert.All(dropped, s => Assert.Contains(s, rig.Tracker._enemies)); // they walked onto the path
        Assert.False(transport.IsAlive()); // sunk and destroyed, never pooled
    }

    [Fact]
    public void A_transport_reaching_the_home_base_damages_it_once_and_drops_its_soldiers_there()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        // The base stands on the path between the transport at z 24 and the origin it flies
        // toward, so the two must meet.
        var home = Base(game, new Vector3(0f, 0f, 12f));
        float health = home._currentHealth;
        var transport = Wake<TransportHelipat>(game, "TransportHeliData", new Vector3(0f, 0f, 24f));

        // Ends on the very step of the death, so the base's health is compared before the dropped
        // soldiers have had time to run into it. The 20 s bound keeps a transport that never
        // arrives from hanging the test.
        for (float t = 0f; t < 20f && !transport.isDead; t += 0.02f)
        {
            game.World.Step(0.02f);
        }

        Assert.True(transport.isDead);
        float transportDamage = Assets.Value.Enemy("TransportHeliData").damage;
        Assert.Equal(health - transportDamage, home._currentHealth);
        Assert.All(Carried(game), s => Assert.True(Vector3.Distance(s.Transform.Position, home.Transform.Position) < 4f));
        Assert.Equal(EnemyKinds.CarriedCount, Carried(game).Count);

        // The helicopter's hit is not repeated; what the base loses afterwards is the dropped soldiers' own contact.
        game.Run(1f);
        float recruit = Assets.Value.Enemy(EnemyKinds.CarriedKind).damage;
        float later = health - transportDamage - home._currentHealth;
        // Each soldier that touches the base costs it one recruit's damage and dies of it. With
        // two of them, the later loss is twice that damage, the remainder is 0 and the kills are
        // 3: the transport and both soldiers.
        Assert.Equal(0f, later % recruit);
        Assert.Equal(1 + (int)(later / recruit), rig.Kills);
    }

    [Fact]
    public void A_carried_child_that_is_no_enemy_is_woken_once_and_the_others_still_drop()
    {
        using var game = new GameFixture();
        EnemyRig.Build(game);
        var transport = Wake<TransportHelipat>(game, "TransportHeliData", new Vector3(0f, 0f, 30f));
        var crate = transport._soldier!.AddChild("crate");
        // Put to sleep before the log is added, so that the log's OnEnable first runs when the
        // transport drops its load.
        crate.SetActive(false);
        int woken = 0;
        crate.AddComponent<DropLog>().Wake = _ => woken++;
        // Second among the carried children, so soldiers come both before and after it and the
        // drop has to carry on past a child that is no enemy.
        crate.Transform.SetSiblingIndex(1);

        transport.TakeDamage(1000f);

        Assert.Equal(1, woken);
        Assert.Equal(EnemyKinds.CarriedCount, Carried(game).Count);
        Assert.Empty(game.Errors);
    }

    public static TheoryData<bool> Hulls => [true, false];

    /// <summary>
    /// A war helicopter flies straight at where the base stood: touching its hull kills it and damages the base,
    /// and it is never listed; with no hull in the way it arrives and joins the enemy list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hulls))]
    public void A_war_helicopter_dies_on_the_base_or_joins_the_list_when_it_arrives_untouched(bool hull)
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var home = Base(game, new Vector3(10f, 0f, 5f));
        // With the hull off, the base is still there but has nothing to touch, so the helicopter
        // can fly all the way to its target.
        home.GetComponent<BoxCollider>()!.Enabled = hull;
        float health = home._currentHealth;
        var heli = Wake<WarHelipat>(game, "WarHeliData", new Vector3(-10f, 0f, 5f));
        Assert.DoesNotContain(heli, rig.Tracker._enemies);

        // The helicopter starts 20 units from the base, from x -10 to x 10. At a speed of 5, for
        // example, this would run 4 s for the flight and half a second more for the arrival.
        game.Run(20f / Assets.Value.Enemy("WarHeliData").speed + 0.5f);

        Assert.Equal(hull, heli.isDead);
        Assert.Equal(hull ? health - Assets.Value.Enemy("WarHeliData").damage : health, home._currentHealth);
        Assert.Equal(!hull, rig.Tracker._enemies.Contains(heli));
        Assert.Empty(game.Errors);
    }

    public static TheoryData<string, bool> Contacts => new()
    {
        // the tag of what stands in the chaser's way, whether it hurts and kills the chaser
        { "Player", true },
        { "Soldier", false },
        { "Untagged", false },
    };

    /// <summary>
    /// A chaser at speed 5 closes on what its sight saw by 0.05 a physics step; of what it runs into, only the
    /// "Player"-tagged takes its contact damage (and it dies of it).
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_chaser_advances_its_speed_in_hundredths_a_step_and_only_the_player_is_hurt(string tag, bool hurts)
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var chaser = Chaser(game, new Vector3(10f, 0f, 0f));
        var seen = Seen(game, new Vector3(20f, 0f, 0f));
        // The sight needs physics steps to notice the mark, and the chaser must already be moving
        // before its advance is measured.
        game.World.Step(0.02f);
        game.World.Step(0.02f);

        Assert.Same(seen, chaser._soldier);
        float x = chaser.Transform.Position.X;
        game.World.Step(0.02f);
        // A step of 0.02 s moves it 0.05, which is 2.5 units a second: half of what its speed of 5
        // would suggest.
        Assert.Equal(x + 0.05f, chaser.Transform.Position.X, 4);
        Assert.Equal(0f, chaser.Transform.Position.Z, 4);

        // Two units ahead and well short of the mark at x 20. In the 2 s that follow, the chaser
        // could cover 5 units, so it is sure to run into the wall.
        var wall = Crate.Make(game.World, new Vector3(x + 2f, 0f, 0f));
        wall.GameObject.Tag = tag;
        game.Run(2f);

        Assert.Equal(hurts, chaser.isDead);
        Assert.Equal(hurts ? 100f - Assets.Value.Enemy("FreeEnemyData").damage : 100f, wall.Health);
        Assert.Equal(hurts ? 1 : 0, rig.Kills);
    }

    [Fact]
    public void A_fail_makes_a_chaser_forget_whom_it_chased_and_it_stands_where_it_is()
    {
        using var game = new GameFixture();
        EnemyRig.Build(game);
        var chaser = Chaser(game, new Vector3(10f, 0f, 0f));
        // The mark stays in the scene to the end, so only the fail event can explain why the
        // chaser lets go of it.
        Seen(game, new Vector3(20f, 0f, 0f));
        game.Run(0.5f);
        Assert.NotNull(chaser._soldier);

        EventManager.OnFail.Invoke();
        var at = chaser.Transform.Position;
        game.Run(1f);

        Assert.Null(chaser._soldier);
        Assert.Equal(at, chaser.Transform.Position);
        EventManager.OnRetry.Invoke();
        game.Run(1f);
        Assert.Equal(at, chaser.Transform.Position); // its sight closed when it first saw
    }

    [Fact]
    public void A_destroyed_prison_counts_one_kill_with_its_rank_frees_both_natives_then_drops_and_goes_with_its_yard()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var data = Assets.Value.Enemy(ContentCities.PrisonKind);
        var (prison, yard) = Prison(game, 2);
        // The listener notes the drops and kills at the moment of the announcement, which is how
        // the order inside the death can be checked after it is over.
        var freed = new List<(List<Prefab> Natives, GameObject From, int DropsThen, int KillsThen)>();
        EventManager.OnCollectNative.AddListener((natives, from) => freed.Add((natives, from, rig.Drops.Count, rig.Kills)));
        int rank = RankManager.instance!.Rank;

        prison.TakeDamage(data.health);

        var (natives, from, dropsThen, killsThen) = Assert.Single(freed);
        Assert.Equal(prison._natives, natives);
        Assert.Equal(2, natives.Count);
        Assert.Same(prison.GameObject, from);
        Assert.Equal(1, killsThen); // counted before the natives are announced...
        Assert.Equal(0, dropsThen); // ...and the pickups come after
        Assert.Equal(data.gold + data.money, rig.Drops.Count);
        Assert.Equal(1, rig.Kills);
        // The cast cuts the fraction off the kind's rank points before they are added.
        Assert.Equal(rank + (int)data.rank, RankManager.instance.Rank);

        float y = prison.Transform.Position.Y;
        // The checks fall at 2.9, 3.5, 4.1 and 6.1 s after the death, just around the moments at
        // which the prison starts to sink, its yard goes and the prison itself goes.
        game.Run(2.9f);
        Assert.Equal(y, prison.Transform.Position.Y);
        game.Run(0.6f);
        Assert.True(prison.Transform.Position.Y < y, "it sinks from 3 s");
        Assert.True(yard.IsAlive());
        game.Run(0.6f);
        Assert.False(yard.IsAlive()); // at 4 s
        Assert.True(prison.IsAlive());
        game.Run(2f);
        Assert.False(prison.IsAlive()); // at 6 s
        // A hit on the destroyed prison must not free the natives a second time.
        prison.TakeDamage(100f);
        Assert.Single(freed);
    }

    [Fact]
    public void A_prison_guides_the_player_to_itself_within_three_seconds_of_being_the_last_enemy_and_then_stops()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var (prison, _) = Prison(game, 1);
        var shown = new List<(float Time, GameObject Target)>();
        EventManager.OnShowNavigation.AddListener(target => shown.Add((game.World.Time.TimeSinceStart, target)));
        // Set by hand, so the prison is not the last enemy yet. The 4 s are longer than one
        // interval of its check, so silence here means that it looked and held back.
        rig.Progress.remainingEnemy = 2;
        game.Run(4f);
        Assert.Empty(shown);

        float last = game.World.Time.TimeSinceStart;
        rig.Progress.remainingEnemy = 1;
        // The prison checks on its own clock, so its answer may come at any moment of the next 3
        // s. The extra 0.05 s allows for the steps.
        game.Run(3.05f);
        var (time, target) = Assert.Single(shown);
        Assert.Same(prison.GameObject, target);
        Assert.InRange(time - last, 0f, 3.05f);
        game.Run(10f);
        Assert.Single(shown);
    }

    [Fact]
    public void A_nuke_costs_an_on_screen_prison_a_third_of_its_health_and_30_once()
    {
        using var game = new GameFixture();
        EnemyRig.Build(game);
        var data = Assets.Value.Enemy(ContentCities.PrisonKind);
        // Placed where the rig's camera looks, since the nuke reaches only what is on screen.
        var (prison, _) = Prison(game, 1, new Vector3(0f, 0f, 15f));

        EventManager.OnCompletedNuke.Invoke();

        // For a health of 300 this would be a loss of 99 + 30 = 129, leaving 171.
        Assert.Equal(data.health - ((0.33f * data.health) + 30f), prison.CurrentHealth, 3);
    }

    /// <summary>An enemy of the content's kind named <paramref name="kind"/>, woken at <paramref name="at"/>.</summary>
    private static T Wake<T>(GameFixture game, string kind, Vector3 at)
        where T : EnemyBase
    {
        // Position and home are set before the object is activated, because waking is what sends
        // an enemy on its way. A null home means that it is destroyed after its death and not kept
        // for another use.
        var go = game.World.Instantiate(EnemyKinds.Wave(Assets.Value.Enemy(kind), Assets.Value, "the test"));
        go.Transform.Position = at;
        var enemy = go.GetComponent<T>()!;
        enemy.SetInfo(null);
        go.SetActive(true);
        return enemy;
    }

    /// <summary>The content's free chaser, asleep at its camp, then woken.</summary>
    private static FreeEnemy Chaser(GameFixture game, Vector3 at)
    {
        var camp = game.World.CreateObject("camp");
        camp.Transform.Position = at;
        var go = camp.AddChild("chaser");
        var data = Assets.Value.Enemy(ContentCities.FreeKind);
        var chaser = (FreeEnemy)EnemyKinds.Of(ContentCities.FreeKind, "the test")(go, data, false, Assets.Value);
        // Kept disabled for one step and enabled afterwards, so the chaser is woken in a scene
        // that is already running.
        chaser.Enabled = false;
        game.World.Step(0.02f);
        chaser.Enabled = true;
        return chaser;
    }

    /// <summary>What shows the player's side to a sight: a trigger tagged "Soldier".</summary>
    private static GameObject Seen(GameFixture game, Vector3 at)
    {
        var mark = game.World.CreateObject("soldier mark");
        mark.Tag = FreeEnemyAttackControl.SoldierTag;
        mark.Layer = Layers.Friendly;
        mark.Transform.Position = at;
        // A body and a trigger let the sight detect the mark, yet it neither falls nor blocks the
        // chaser.
        mark.AddComponent<Rigidbody>().IsKinematic = true;
        mark.AddComponent<SphereCollider>().IsTrigger = true;
        return mark;
    }

    /// <summary>The content's prison with <paramref name="natives"/> stand-in natives, asleep in its yard as a city holds it, then woken.</summary>
    private static (Prison Prison, GameObject Yard) Prison(GameFixture game, int natives, Vector3? at = null)
    {
        var yard = game.World.CreateObject("Prison Yard");
        // The yard is inactive while the prison is built in it, so nothing there runs before the
        // prison itself is disabled. The order matters: yard on, one step, then the prison on.
        yard.SetActive(false);
        yard.Transform.Position = at ?? new Vector3(4f, 0f, 10f);
        // The natives build nothing, as the tests compare only which prefabs are handed over and
        // how many.
        var templates = Enumerable.Range(0, natives).Select(i => new Prefab($"native {i}", _ => { })).ToList();
        var prison = EnemyKinds.Prison(yard, Assets.Value.Enemy(ContentCities.PrisonKind), templates);
        prison.Enabled = false;
        yard.SetActive(true);
        game.World.Step(0.02f);
        prison.Enabled = true;
        return (prison, yard);
    }

    /// <summary>A home base at <paramref name="at"/>: tagged "Base", a solid hull on a kinematic body, 500 health.</summary>
    private static BaseControl Base(GameFixture game, Vector3 at)
    {
        var home = game.Spawn<BaseControl>("base", b =>
        {
            var go = b.GameObject;
            go.Tag = TransportHelipat.BaseTag;
            go.Transform.Position = at;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var hull = go.AddComponent<BoxCollider>();
            // Half the height as the centre puts the underside of the box on the ground: it spans
            // y 0 to 2.4, and 2 units to each side.
            hull.Size = new Vector3(4f, 2.4f, 4f);
            hull.Center = new Vector3(0f, 1.2f, 0f);
            b._baseData = new BaseData { Name = "BaseData", levelDatas = [new BaseClass { health = 500f, gold = 10 }] };
            var looks = go.AddChild("looks");
            b._saveManager = looks.AddComponent<SaveManager>();
            b._saveManager._id = "base.look";
            looks.AddChild("stage 0");
            b._transportCar = go.AddChild("car");
            b._transportCar.SetActive(false);
            b._upgradeArea = go.AddChild("upgrade area");
        });
        // One step lets the base start up, because callers read its current health as soon as they
        // get it.
        game.World.Step(0.02f);
        return home;
    }

    /// <summary>
    /// Only active root objects count, so soldiers still carried under a transport are left out.
    /// Objects without a soldier give null, which OfType drops.
    /// </summary>
    private static List<StickmanSoldier> Carried(GameFixture game) =>
        game.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<StickmanSoldier>()).OfType<StickmanSoldier>().Where(s => s.GameObject.ActiveSelf).ToList();
}
