/*
 * Checks the city content as built, without running a single world step. The theory instantiates
 * the template of each plan at its place in the chain and inspects the inactive copy: ground,
 * flag, spawners, waiting enemies and wave templates. The fact then compares the plans with one
 * another, using enemy figures from the loaded assets. Both read the same plan list, so a plan
 * added there is tested without a change here.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

public class CityContentTests
{
    public static TheoryData<int> CityIndices => [.. Enumerable.Range(0, Conquest.Content.Cities.Plans.Count)];

    [Theory]
    [MemberData(nameof(CityIndices))]
    public void A_city_template_keeps_its_triggers_asleep_and_its_spawners_on_its_own_ground(int index)
    {
        using var game = new GameFixture();
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var plan = Conquest.Content.Cities.Plans[index];
        var city = game.World.Instantiate(Conquest.Content.Cities.Template(plan, index, assets), CityRig.Center(index), Quaternion.Identity);

        Assert.False(city.ActiveSelf); // a copy wakes only once it is in its place
        var control = city.GetComponent<CityControl>()!;
        var ground = Assert.IsType<BoxCollider>(control._groundMesh);
        Assert.True(ground.CompareTag("Ground"));
        Assert.Equal("Conquered Ground", city.Transform.GetChild(1).GameObject.Name);
        Assert.Same(city.Transform.GetChild(1).GetChild(0).GameObject, control.winGroundControl!.GameObject);

        var flag = control.flag!.GetComponent<Flag>()!;
        Assert.False(flag._collider!.Enabled);
        Assert.True(flag._gatePoint!.CompareTag("GatePoint"));
        Assert.False(flag._goldMine!.Enabled);
        // Holds in both directions: the first city must lack a red flag, and every later city must
        // have one.
        Assert.Equal(index == 0, flag._flagRed is null);

        // Every spawner's trigger lies inside its own city's ground, so no other city's ground can wake it.
        var spawners = city.GetComponentsInChildren<Component>(includeInactive: true)
            .Where(c => c is SpawnEnemy or FreeEnemiesSpawn or IdleEnemySpawn).Select(c => c.GameObject).Distinct().ToList();
        // Waves that share a position share one spawner object, so distinct positions are counted,
        // while each group and prison adds its own. Three waves at two points plus one group make
        // 3.
        Assert.Equal(plan.Waves.Select(w => w.At).Distinct().Count() + plan.Groups.Length + plan.Prisons.Length, spawners.Count);
        foreach (var spawner in spawners)
        {
            var trigger = Assert.IsType<BoxCollider>(spawner.GetComponent<Collider>());
            Assert.True(trigger.IsTrigger);
            var local = spawner.Transform.Position - city.Transform.Position;
            // The far edge is the distance from the city's centre plus half the trigger's width: a
            // trigger 10 wide at X = -12 reaches 17, which must not pass HalfSize.
            Assert.InRange(MathF.Abs(local.X) + (trigger.Size.X / 2f), 0f, Conquest.Content.Cities.HalfSize);
            Assert.InRange(MathF.Abs(local.Z) + (trigger.Size.Z / 2f), 0f, Conquest.Content.Cities.HalfSize);
        }

        // Waiting enemies sleep with their bodies off; wave templates stay inactive.
        foreach (var spawner in spawners.Where(s => s.GetComponent<SpawnEnemy>() is null))
        {
            for (int i = 0; i < spawner.Transform.ChildCount; i++)
            {
                var waiting = spawner.Transform.GetChild(i).GetComponent<EnemyBase>()!;
                Assert.False(waiting.Enabled);
                Assert.False(waiting.GetComponent<Collider>()!.Enabled);
            }
        }

        foreach (var wave in city.GetComponentsInChildren<SpawnEnemy>(includeInactive: true))
        {
            var copy = game.World.Instantiate(wave._enemyType!);
            Assert.False(copy.ActiveSelf);
            Assert.False(copy.GetComponent<Collider>()!.Enabled);
        }
    }

    [Fact]
    public void The_chain_starts_with_a_city_without_enemies_and_fields_more_and_tougher_ones_further_on()
    {
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var plans = Conquest.Content.Cities.Plans;
        var sizes = plans.Select(p => p.Waves.Sum(w => w.Count) + p.Groups.Sum(g => g.Count)).ToList();
        // Strength is total health: five enemies of health 20 and three of 40 give 220. Prisons
        // count in neither total.
        var strength = plans.Select(p => p.Waves.Sum(w => w.Count * assets.Enemy(w.Enemy).health) + p.Groups.Sum(g => g.Count * assets.Enemy(g.Enemy).health)).ToList();

        Assert.Equal(0, sizes[0]);
        // Comparing with the sorted list lets neighbouring cities tie, but fails as soon as a
        // later one is smaller.
        Assert.Equal(sizes.Order(), sizes);
        Assert.Equal(strength.Order(), strength);
        // The kind is passed as the message, so a failure names the enemy that cannot move.
        Assert.All(plans.SelectMany(p => p.Waves.Select(w => w.Enemy).Concat(p.Groups.Select(g => g.Enemy))), kind => Assert.True(assets.Enemy(kind).speed > 0f, kind));
    }
}
