/*
 * Checks how spawners react once the ground they stand on opens: the timed wave, the free group
 * and the idle group. A test builds a GameFixture, an EnemyRig and then a Site, whose ground
 * collider starts off. It puts a spawner on the site through Wave or Group, calls OpenGround and
 * steps the world so that physics reports the contact. The outcome is read from the rig's enemy
 * count, from the awake enemies that Site.Walkers finds and from the children the spawner still
 * holds.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Enemies;

public class SpawnerTests
{
    /// <summary>
    /// With a start of 2 s and a delay of 1.5 s the five sends fall at 2, 3.5, 5, 6.5 and 8 s. The
    /// wave then waits one more delay, to 9.5 s, before it switches off and the barracks swells to
    /// 1.1 and shrinks to 0, which is over by 10.02 s.
    /// </summary>
    [Fact]
    public void A_wave_counts_its_size_at_the_ground_contact_then_sends_one_enemy_per_delay_and_pops_away_after_the_last()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var site = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        var wave = site.Wave(EnemyRig.Kind(), count: 5, startTime: 2f, delay: 1.5f);
        int before = rig.Progress.enemyCount;

        site.OpenGround();
        game.World.Step(0.02f); // the ground's collider is on now: this step reports the contact
        // The world's clock has already moved by now, so the times below are measured from this
        // contact.
        double contact = game.World.Time.TimeSinceStart;
        Assert.Equal(before + 5, rig.Progress.enemyCount);

        var woken = new List<double>();
        var scales = new List<(double Time, float Scale)>();
        while (game.World.Time.TimeSinceStart - contact < 10.2)
        {
            game.World.Step(0.02f);
            int out_ = Site.Walkers(game.World).Count;
            // Walkers gives only a head count, so a rise is turned into one entry per new enemy.
            // This needs the walkers to stay awake for the whole run: a fall in the count would
            // hide the next send.
            while (woken.Count < out_)
            {
                woken.Add(game.World.Time.TimeSinceStart - contact);
            }

            scales.Add((game.World.Time.TimeSinceStart - contact, site.Barracks.Transform.LocalScale.X));
            // Frames are 0.02 s apart, so a window of 0.011 s either side picks just the frame at
            // 9.48 s, the last one before the final delay ends.
            if (Math.Abs(game.World.Time.TimeSinceStart - contact - 9.48) < 0.011)
            {
                Assert.True(wave.Enabled);
            }
        }

        // Summed frame times carry floating-point error, so they are snapped to the nearest
        // multiple of 0.02 and then to two decimals before the exact comparison.
        Assert.Equal([2.0, 3.5, 5.0, 6.5, 8.0], woken.Select(t => Math.Round(t / 0.02) * 0.02).Select(t => Math.Round(t, 2)));
        Assert.False(wave.Enabled);
        Assert.Equal(1.1f, scales.Where(s => s.Time < 9.82).Max(s => s.Scale), 2);
        Assert.Equal(1f, scales.Single(s => Math.Abs(s.Time - 9.48) < 0.011).Scale);
        Assert.Equal(0f, site.Barracks.Transform.LocalScale.X);
        Assert.Equal(0f, scales.Single(s => Math.Abs(s.Time - 10.02) < 0.011).Scale);
    }

    /// <summary>
    /// The quick wave sends at 0 s and is done at 0.5 s; the slow one sends at 0, 1 and 2 s and is
    /// done at 3 s. The check at 1 s therefore sees one finished wave and an untouched barracks,
    /// and 3.6 s leaves time for the pop.
    /// </summary>
    [Fact]
    public void Two_waves_on_one_object_pop_it_only_once_the_later_one_ends()
    {
        using var game = new GameFixture();
        EnemyRig.Build(game);
        var site = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        var quick = site.Wave(EnemyRig.Kind(), count: 1, startTime: 0f, delay: 0.5f);
        var slow = site.Wave(EnemyRig.Kind(), count: 3, startTime: 0f, delay: 1f);
        site.OpenGround();

        game.Run(1f);
        Assert.False(quick.Enabled);
        Assert.Equal(1f, site.Barracks.Transform.LocalScale.X);
        game.Run(2.6f);
        Assert.False(slow.Enabled);
        Assert.Equal(0f, site.Barracks.Transform.LocalScale.X);
    }

    /// <summary>
    /// The delay of 6 s is longer than the roughly 5 s a dead enemy needs to return to the pool.
    /// Killed at 0.1 s, the first enemy is back by about 5.1 s, is checked there at 5.7 s, and goes
    /// out again with the second send at 6 s.
    /// </summary>
    [Fact]
    public void An_enemy_of_the_wave_that_came_back_asleep_is_sent_again_instead_of_a_new_copy()
    {
        using var game = new GameFixture();
        EnemyRig.Build(game);
        var site = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        var wave = site.Wave(EnemyRig.Kind(), count: 2, startTime: 0f, delay: 6f);
        site.OpenGround();
        game.Run(0.1f);
        var first = Assert.Single(Site.Walkers(game.World));
        first.TakeDamage(1000f);

        game.Run(5.6f); // 3 s lying, 2 s sinking, then back in the pool
        Assert.Same(wave._pool!.Transform, first.Transform.Parent);
        game.Run(0.5f);

        Assert.Same(first, Assert.Single(Site.Walkers(game.World)));
        Assert.False(first.isDead);
        Assert.Equal(0, wave._pool!.Transform.ChildCount);
    }

    /// <summary>
    /// The two sites are 36 units apart and have their own grounds, of which one is opened. The
    /// group that was never woken must stay visible at the win.
    /// </summary>
    [Fact]
    public void A_free_group_counts_and_wakes_all_its_enemies_at_once_and_hides_at_the_win_once_woken()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var woken = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        var spawner = woken.Group<FreeEnemiesSpawn>(3);
        var asleep = Site.Make(game.World, new Vector3(40f, 0f, 10f)).Group<FreeEnemiesSpawn>(2);
        int before = rig.Progress.enemyCount;

        woken.OpenGround();
        game.World.Step(0.02f);

        Assert.Equal(before + 3, rig.Progress.enemyCount);
        // Woken enemies leave the holder and become scene roots, which is where Walkers looks, so
        // hiding the spawner later does not hide them.
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.Equal(3, Site.Walkers(game.World).Count);
        EventManager.OnWin.Invoke();
        Assert.False(spawner.GameObject.ActiveSelf);
        Assert.True(asleep.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One step separates the opening from the checks, so a spawner that woke one child per frame
    /// would still hold three of the four.
    /// </summary>
    [Fact]
    public void An_idle_group_counts_every_child_and_wakes_them_all_in_the_same_frame()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var site = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        var spawner = site.Group<IdleEnemySpawn>(4);
        int before = rig.Progress.enemyCount;

        site.OpenGround();
        game.World.Step(0.02f);

        Assert.Equal(before + 4, rig.Progress.enemyCount);
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.Equal(4, Site.Walkers(game.World).Count);
    }

    /// <summary>
    /// The children are an enemy, a crate and an enemy, in that order. The count rises by 3, crate
    /// included, but waking breaks off at the crate: one enemy is out and two children remain. The
    /// failure shows up as a single Crash_ event and does not escape from Step.
    /// </summary>
    [Fact]
    public void An_idle_group_stops_at_a_child_without_an_enemy_reports_it_and_keeps_the_whole_count()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var site = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        var spawner = site.Group<IdleEnemySpawn>(1);
        game.World.CreateObject("crate", spawner.Transform);
        Site.Sleeper(spawner.Transform, EnemyRig.Kind());
        int before = rig.Progress.enemyCount;

        site.OpenGround();
        game.World.Step(0.02f);

        Assert.Equal(before + 3, rig.Progress.enemyCount);
        Assert.Single(Site.Walkers(game.World));
        Assert.Equal(2, spawner.Transform.ChildCount);
        Assert.Single(game.EventNames, n => n.StartsWith("Crash_", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two children allow two passes. The stuck child never leaves the front, so both passes are
    /// spent on it and the sleeper behind it stays asleep. A loop that ran until the holder was
    /// empty would not return here.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_waking_ends_after_as_many_passes_as_it_had_children_even_when_a_child_does_not_leave(bool idle)
    {
        using var game = new GameFixture();
        EnemyRig.Build(game);
        var site = Site.Make(game.World, new Vector3(4f, 0f, 10f));
        // A count of 0 adds the spawner alone, so that the stuck enemy made below becomes its
        // first child. The cast gives both branches a common type.
        var spawner = idle ? (Component)site.Group<IdleEnemySpawn>(0) : site.Group<FreeEnemiesSpawn>(0);

        // Not asleep the way a waiting enemy must be: its object is off, so switching the enemy on wakes nothing.
        var stuck = Site.Sleeper(spawner.Transform, EnemyRig.Kind());
        stuck.GameObject.SetActive(false);
        stuck.Enabled = true;
        Site.Sleeper(spawner.Transform, EnemyRig.Kind());

        site.OpenGround();
        game.World.Step(0.02f);

        Assert.Same(spawner.Transform, stuck.Transform.Parent);
        Assert.Empty(Site.Walkers(game.World));
    }

    /// <summary>A city's ground volume (off) and, on it, one spawner object.</summary>
    private sealed class Site
    {
        private Site(BoxCollider ground, GameObject barracks)
        {
            Ground = ground;
            Barracks = barracks;
        }

        public BoxCollider Ground { get; }

        public GameObject Barracks { get; }

        /// <summary>
        /// The ground reaches 5 units to each side of the given point and from 1 below it up to its
        /// height. The barracks' 2-unit trigger is centred on the same point, so the two overlap
        /// from the start and only the disabled ground holds the contact back.
        /// </summary>
        public static Site Make(World world, Vector3 at)
        {
            var ground = world.CreateObject("ground");
            ground.Tag = SpawnEnemy.GroundTag;
            ground.Layer = Layers.Ground;
            ground.Transform.Position = at;
            var volume = ground.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(10f, 1f, 10f);
            volume.Center = new Vector3(0f, -0.5f, 0f);
            volume.Enabled = false;

            var barracks = world.CreateObject("barracks");
            barracks.Layer = Layers.Spawner;
            barracks.Transform.Position = at;
            var trigger = barracks.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 2f, 2f);
            return new Site(volume, barracks);
        }

        /// <summary>The enemies out in the world, awake.</summary>
        public static List<EnemyBase> Walkers(World world) =>
            [.. world.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<EnemyBase>()).OfType<EnemyBase>().Where(e => e.Enabled && e.GameObject.ActiveSelf)];

        /// <summary>An enemy waiting under <paramref name="holder"/> as group spawners keep them: object on, enemy off.</summary>
        public static StickmanSoldier Sleeper(Transform holder, EnemyData data)
        {
            var go = holder.World.CreateObject("waiting", holder);
            // The object is off while the enemy is built, so the enemy is already disabled when
            // the object comes on. Switching on first would let it wake as a walker.
            go.SetActive(false);
            var enemy = Conquest.Content.Enemies.Build(go, data, idle: false);
            enemy.Enabled = false;
            go.SetActive(true);
            return enemy;
        }

        /// <summary>
        /// Call it before the ground opens, since the wave adds its size to the enemy count at the
        /// contact. Calling it twice puts two waves on the same barracks.
        /// </summary>
        public SpawnEnemy Wave(EnemyData data, int count, float startTime, float delay)
        {
            var wave = Barracks.AddComponent<SpawnEnemy>();
            wave._enemyType = Conquest.Content.Enemies.Wave(data);
            wave._enemyCount = count;
            wave._startTime = startTime;
            wave._spawnDelay = delay;
            return wave;
        }

        /// <summary>
        /// The children are added after the spawner, which works because it counts them at the
        /// contact and not when it is added. They stand one unit apart along x.
        /// </summary>
        public T Group<T>(int count)
            where T : Component, new()
        {
            var spawner = Barracks.AddComponent<T>();
            for (int i = 0; i < count; i++)
            {
                Sleeper(Barracks.Transform, EnemyRig.Kind()).Transform.LocalPosition = new Vector3(i, 0f, 0f);
            }

            return spawner;
        }

        /// <summary>
        /// This only switches the collider on; the contact is reported by the next world step, so a
        /// step must follow before anything is checked.
        /// </summary>
        public void OpenGround() => Ground.Enabled = true;
    }
}
