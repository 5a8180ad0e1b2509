/*
 * Checks each city of the content's plan list without playing it: the tests build a city's
 * template as an inactive copy in a world, then inspect its objects and measure distances between
 * them. One test covers the sleeping state of flag, spawners and enemies, another the free room
 * around turret rings, and both run once per plan index. The last test needs no world and compares
 * the plans with each other, using the health and speed from the loaded assets. The distance
 * helpers work on the ground plane, so height plays no part in them.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

public class CityContentTests
{
    /// <summary>
    /// One case per plan, so a city added to the plans is tested without a change here.
    /// </summary>
    public static TheoryData<int> CityIndices => [.. Enumerable.Range(0, Conquest.Content.Cities.Plans.Count)];

    [Theory]
    [MemberData(nameof(CityIndices))]
    public void A_city_template_keeps_its_triggers_asleep_and_its_spawners_on_its_own_ground(int index)
    {
        using var game = new GameFixture();
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var plan = Conquest.Content.Cities.Plans[index];
        // The copy is never activated in this test, so the checks see the state the template was
        // built in, and the searches below must include inactive objects.
        var city = game.World.Instantiate(Conquest.Content.Cities.Template(plan, index, assets), CityRig.Center(index), Quaternion.Identity);

        Assert.False(city.ActiveSelf); // a copy wakes only once it is in its place
        var control = city.GetComponent<CityControl>()!;
        var ground = Assert.IsType<BoxCollider>(control._groundMesh);
        Assert.True(ground.CompareTag("Ground"));
        // Children are found by position: the second child is the conquered ground and its first
        // child must carry the win control. Reordering a city's children breaks this lookup.
        Assert.Equal("Conquered Ground", city.Transform.GetChild(1).GameObject.Name);
        Assert.Same(city.Transform.GetChild(1).GetChild(0).GameObject, control.winGroundControl!.GameObject);

        var flag = control.flag!.GetComponent<Flag>()!;
        Assert.False(flag._collider!.Enabled);
        Assert.True(flag._gatePoint!.CompareTag("GatePoint"));
        Assert.False(flag._goldMine!.Enabled);
        // Only the first city has no red flag.
        Assert.Equal(index == 0, flag._flagRed is null);

        // Every spawner's trigger lies inside its own city's ground, so no other city's ground can wake it.
        var spawners = city.GetComponentsInChildren<Component>(includeInactive: true)
            .Where(c => c is SpawnEnemy or FreeEnemiesSpawn or IdleEnemySpawn).Select(c => c.GameObject).Distinct().ToList();
        // Waves that share a spot share one spawner object, so spots are counted once, while each
        // group and each prison has its own. Three waves on two spots, one group and one prison
        // make 4.
        Assert.Equal(plan.Waves.Select(w => w.At).Distinct().Count() + plan.Groups.Length + plan.Prisons.Length, spawners.Count);
        foreach (var spawner in spawners)
        {
            var trigger = Assert.IsType<BoxCollider>(spawner.GetComponent<Collider>());
            Assert.True(trigger.IsTrigger);
            var local = spawner.Transform.Position - city.Transform.Position;
            // The trigger's far edge counts, not its centre: one centred 10 units off with a size
            // of 6 reaches 13, and that must stay within the half size.
            Assert.InRange(MathF.Abs(local.X) + (trigger.Size.X / 2f), 0f, Conquest.Content.Cities.HalfSize);
            Assert.InRange(MathF.Abs(local.Z) + (trigger.Size.Z / 2f), 0f, Conquest.Content.Cities.HalfSize);
        }

        // Waiting enemies sleep with their bodies off; wave templates stay inactive.
        foreach (var spawner in spawners.Where(s => s.GetComponent<SpawnEnemy>() is null))
        {
            for (int i = 0; i < spawner.Transform.ChildCount; i++)
            {
                // Each child of these spawners must carry an enemy component; any other child
                // would fail here.
                var waiting = spawner.Transform.GetChild(i).GetComponent<EnemyBase>()!;
                Assert.False(waiting.Enabled);
                Assert.False(waiting.GetComponent<Collider>()!.Enabled);
            }
        }

        // A wave's pool holds every enemy it sends, asleep, from the city's load: nothing is copied mid-fight.
        foreach (var wave in city.GetComponentsInChildren<SpawnEnemy>(includeInactive: true))
        {
            var copy = game.World.Instantiate(wave._enemyType!);
            Assert.False(copy.ActiveSelf);
            Assert.False(copy.GetComponent<Collider>()!.Enabled);
            var pool = wave._pool!.Transform;
            // One pooled object per enemy sent, no more and no fewer.
            Assert.Equal(wave._enemyCount, pool.ChildCount);
            Assert.All(Enumerable.Range(0, pool.ChildCount), i => Assert.False(pool.GetChild(i).GameObject.ActiveSelf));
        }

        Assert.InRange(plan.Enemies, 0, TargetList.Room);
    }

    [Theory]
    [MemberData(nameof(CityIndices))]
    public void Every_turret_ring_leaves_its_buyer_clear_of_the_turret_it_builds_and_of_what_stands_in_the_city(int index)
    {
        using var game = new GameFixture();
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var city = game.World.Instantiate(Conquest.Content.Cities.Template(Conquest.Content.Cities.Plans[index], index, assets), CityRig.Center(index), Quaternion.Identity);

        // The buyer's body may stand anywhere on a ring, its hull reaching past the ring's edge.
        const float Buyer = UpgradeAreas.Radius + 0.45f;
        // Enemies are left out, except prisons, which count as obstacles. Turret areas are left
        // out because their reach is measured separately. The list is fixed here, before trial
        // turrets are added to the city.
        var standing = city.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(m => Stands(m) && m.GameObject.Layer != Layers.MiniMap && m.GetComponentInParent<TurretAreas>(includeInactive: true) is null && m.GetComponentInParent<EnemyBase>(includeInactive: true) is null or Prison)
            .ToList();
        var slots = city.GetComponentsInChildren<TurretSaveManager>(includeInactive: true);

        // How far each slot's turrets reach from its spot, at any level and turned any way.
        var reach = slots.ToDictionary(slot => slot, slot => slot._turrets.Skip(1).Max(stage =>
        {
            var turret = game.World.Instantiate(stage, slot.Transform);
            // The distance to the farthest box corner serves as the radius of a circle round the
            // slot. Max throws on an empty sequence, so each stage after the first needs at least
            // one standing mesh.
            float far = turret.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(Stands).Max(m => Farthest(m.Bounds, slot.Transform.Position));
            game.World.Destroy(turret);
            return far;
        }));

        foreach (var slot in slots)
        {
            // The first upgrade's rings lie out of the opening's reach: a buyer standing on does not buy on.
            var upgrades = Rings(game.World.Instantiate(slot._turrets[1], slot.Transform)).Select(r => r.Transform.Position).ToList();
            // The last stage is skipped, so its rings, if any, are not checked.
            foreach (var stage in slot._turrets.SkipLast(1))
            {
                var built = game.World.Instantiate(stage, slot.Transform);
                foreach (var ring in Rings(built))
                {
                    var at = ring.Transform.Position;
                    string where = $"{city.Name}'s {slot.Name} ring '{ring.Name}' at {at - city.Transform.Position}";
                    // The slot's own turret is among these, since it rises beside the ring that
                    // buys it.
                    foreach (var (other, far) in reach)
                    {
                        // With a reach of 2.00, a ring's centre must lie at least 2.45 plus the
                        // ring radius from the slot.
                        Assert.True(Flat(at - other.Transform.Position) >= far + Buyer, $"{where}: {other.Name}'s turret, reaching {far:0.00}, comes onto its buyer");
                    }

                    // Obstacles are measured to the nearest side of their box, not as circles, so
                    // a long wall may pass close to a ring.
                    var thing = standing.FirstOrDefault(m => Nearest(m.Bounds, at) < Buyer);
                    Assert.True(thing is null, $"{where}: '{thing?.Name}' stands on its buyer");
                    if (stage == slot._turrets[0])
                    {
                        // Two radii plus 0.6 leave a gap of 0.6 between ring edges. A hull
                        // reaching 0.45 past its own ring still ends 0.15 short of the next.
                        Assert.All(upgrades, next => Assert.True(Flat(next - at) >= (2f * UpgradeAreas.Radius) + 0.6f, $"{where}: the first upgrade's ring reaches its buyer"));
                    }
                }

                game.World.Destroy(built);
            }
        }
    }

    private static IEnumerable<Component> Rings(GameObject stage) =>
        stage.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c is UpgradeBase or TurretOpenWithAd);

    /// <summary>A mesh that stands up from the ground (not a mark lying on it).</summary>
    private static bool Stands(MeshRenderer mesh) => mesh.Bounds.Max.Y > 0.15f;

    /// <summary>
    /// Drops the height: an offset of (3, 7, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 offset) => new Vector2(offset.X, offset.Z).Length();

    /// <summary>The farthest corner of a box from a point, on the ground.</summary>
    private static float Farthest(Bounds box, Vector3 from) =>
        new Vector2(MathF.Max(MathF.Abs(box.Min.X - from.X), MathF.Abs(box.Max.X - from.X)), MathF.Max(MathF.Abs(box.Min.Z - from.Z), MathF.Abs(box.Max.Z - from.Z))).Length();

    /// <summary>How far a point lies from a box, on the ground (0 inside it).</summary>
    private static float Nearest(Bounds box, Vector3 from) =>
        new Vector2(MathF.Max(0f, MathF.Max(box.Min.X - from.X, from.X - box.Max.X)), MathF.Max(0f, MathF.Max(box.Min.Z - from.Z, from.Z - box.Max.Z))).Length();

    [Fact]
    public void The_chain_starts_with_a_city_without_enemies_and_fields_more_and_tougher_ones_further_on()
    {
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var plans = Conquest.Content.Cities.Plans;
        var sizes = plans.Select(p => p.Waves.Sum(w => w.Count) + p.Groups.Sum(g => g.Count)).ToList();
        // Each enemy counts with its health, so 10 enemies of health 30 add 300. Prisons enter
        // neither this sum nor the sizes.
        var strength = plans.Select(p => p.Waves.Sum(w => w.Count * assets.Enemy(w.Enemy).health) + p.Groups.Sum(g => g.Count * assets.Enemy(g.Enemy).health)).ToList();

        Assert.Equal(0, sizes[0]);
        // Comparing with a sorted copy allows equal neighbours: 0, 5, 5, 9 passes, 0, 9, 5 fails.
        Assert.Equal(sizes.Order(), sizes);
        Assert.Equal(strength.Order(), strength);
        Assert.All(plans.SelectMany(p => p.Waves.Select(w => w.Enemy).Concat(p.Groups.Select(g => g.Enemy))), kind => Assert.True(assets.Enemy(kind).speed > 0f, kind));
    }
}
