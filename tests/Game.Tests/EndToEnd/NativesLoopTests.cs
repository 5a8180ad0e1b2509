/*
 * Follows the freed natives through one long run: prison, fight, mine and gold pickups. A first
 * game conquers a city and is disposed, and a second one over the same store carries on from it,
 * so the run also depends on saved progress. The phases must keep their order, because the natives
 * freed at the prison are the ones that later shoot, walk into the mine and determine how much
 * gold it lays out.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.EndToEnd;

public class NativesLoopTests
{
    [Fact]
    public void After_Texas_Nevadas_prison_frees_two_natives_who_fight_then_walk_into_its_mine_whose_gold_the_soldier_collects()
    {
        var store = new MemoryPreferences();
        using (var first = new GameFixture(store))
        {
            ConquestLoopTests.Conquer(Pilot.Start(first), 1);
        }

        using var game = new GameFixture(store);
        var pilot = Pilot.Start(game);
        Assert.Equal("Texas", pilot.Levels.currentCity!.Name);
        // OpenNext hands back a check that is polled later, both to stop the shooting loop early
        // and to wait for the city's fall.
        var won = ConquestLoopTests.OpenNext(pilot, 2);
        var nevada = pilot.Levels.currentCity!;
        var prison = game.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponent<Prison>()).Single(p => p is not null)!; // woken: it left its yard
        var slots = pilot.Soldier.GetComponentInChildren<NativesPoint>()!;
        var freed = new List<List<Prefab>>();
        // Keeps the list from every raised event, so the assertion below proves one event carrying
        // two natives and not two events with one each.
        EventManager.OnCollectNative.AddListener((natives, _) => freed.Add(natives));

        // Beside the path, with the prison in range: being off the path it is first in the target list.
        pilot.WalkTo(nevada.Transform.Position + new Vector3(4f, 0f, -18f));
        pilot.RunUntil(() => prison.isDead, 20f, "the soldier destroys the prison");
        Assert.Equal(2, Assert.Single(freed).Count);
        var natives = Enumerable.Range(0, 2).Select(i => slots.Transform.GetChild(i).GetComponentInChildren<NativeController>()!).ToList();
        Assert.All(natives, Assert.NotNull);
        Assert.Equal(0, slots.Transform.GetChild(2).ChildCount);

        // The natives shoot at the city's enemies from their slots: count the flights of their bullets.
        var flying = new HashSet<BulletBase>();
        int shots = 0;
        for (float t = 0f; t < 90f && !won() && shots < 4; t += 0.02f)
        {
            game.World.Step(0.02f);
            foreach (var root in game.World.Scenes.ActiveScene.GetRootObjects())
            {
                // Looks at root objects, where a bullet in flight sits, and takes those whose
                // attack state is a native's with enemies to hit. Add returns false for a bullet
                // already in the set, so one flight seen over many frames counts once.
                if (root.GetComponent<GunBulletBase>() is { _attackState: NativeAttackState { enemies.Count: > 0 } } bullet && flying.Add(bullet))
                {
                    shots++;
                }
            }

            // A bullet that is gone or back under a parent has ended its flight. Forgetting it
            // lets the same object count again when it is fired anew.
            flying.RemoveWhere(b => !b.IsAlive() || b.Transform.Parent is not null);
        }

        Assert.True(shots >= 4, $"the natives fired at enemies ({shots} shots seen)");
        // Slot object in between: a native's parent is its slot, and the slot's parent is the
        // NativesPoint.
        Assert.All(natives, n => Assert.Same(slots.Transform, n.Transform.Parent!.Parent));
        pilot.RunUntil(won, 90f, "every enemy of Nevada falls");
        Assert.All(natives, n => Assert.False(n.IsDead));

        // The win panel closes, the mine opens and calls them: they walk in and it lays out their gold.
        ConquestLoopTests.TakeFlagAndContinue(pilot, 2);
        var mine = nevada.GetComponentInChildren<GoldMine>(includeInactive: true)!;
        Assert.True(mine.Enabled);
        pilot.RunUntil(() => natives.All(n => !n.IsAlive()), 20f, "the natives walk into the mine");
        int gold = natives.Count * Conquest.Content.Natives.Gold;
        pilot.RunUntil(() => !mine.IsMining, 5f, "the mine lays out the gold");
        Assert.Equal(gold, mine._reserverGoldCount);
        Assert.True(mine._miningGoldCount >= gold, $"the counter reached {gold}: {mine._goldText!.Value}");
        Assert.Equal(0, slots._nativesCount);

        // Walk over the pickups behind the mine until none is left lying there.
        int before = CoinManager.instance!.Gold;
        int laid = mine.GetComponentsInChildren<Gold>().Length;
        Assert.Equal(mine._miningGoldCount, laid);
        game.Run(1f); // landed and collectable
        // The pickups lie on the side opposite to the mine's forward direction; two passes, 1.5 to
        // either side of the centre line, sweep them.
        var behind = mine.Transform.Position - (mine.Transform.Forward * 4.5f);
        foreach (float side in new[] { -1.5f, 1.5f })
        {
            pilot.WalkTo(behind + new Vector3(side, 0f, 0f), within: 0.4f);
            game.Run(0.5f);
        }

        pilot.RunUntil(() => mine.GetComponentsInChildren<Gold>().Length == 0, 5f, "every laid-out pickup is collected");
        // A floor of one gold per pickup, since other gold may reach the wallet too.
        Assert.True(CoinManager.instance.Gold >= before + laid, $"the pickups paid {CoinManager.instance.Gold - before} of {laid}");
        Assert.Empty(game.Errors);
    }
}
