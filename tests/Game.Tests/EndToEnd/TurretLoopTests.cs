/*
 * Follows one turret slot from purchase through a fight and an upgrade to a reload, with the base
 * upgraded on the way. The stages run in a fixed order, since each needs the gold, the turret or
 * the opened city left by the one before. During the fight the test steps the world itself and
 * lets TurretWatch compare each frame with the last. The slot's stored number is checked at each
 * stage and again after the reload.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.EndToEnd;

public class TurretLoopTests
{
    [Fact]
    public void With_300_gold_a_turret_is_bought_by_standing_it_fights_the_next_city_then_it_and_the_base_are_upgraded_and_a_reload_keeps_the_slot()
    {
        var store = new MemoryPreferences();
        store.SetInt(CoinManager.GoldKey, 300);
        using var game = new GameFixture(store);
        var pilot = Pilot.Start(game);
        var slot = Slot(pilot);
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);
        var kind = assets.Turret(Conquest.Content.Turrets.Kind);

        // Stand in the opening area with the pointer up until the turret stands.
        pilot.WalkTo(slot.GetComponentInChildren<TurretOpenArea>()!.Transform.Position, within: 0.4f);
        // The slot stores the turret's level plus one: 0 is empty, 1 is a turret at level 0 and 2
        // is one at level 1.
        pilot.RunUntil(() => game.Preferences.GetInt(slot._id) == 1, 4f, "the first turret is built");
        Assert.Equal(300 - kind.openPiece, CoinManager.instance!.Gold);
        game.Run(0.1f);
        var turret = slot.currentObject!.GetComponent<TurretController>()!;
        Assert.Equal(0, turret._turretLevel);

        // Open Texas, then watch from a corner of Arizona out of the soldier's reach: Texas's enemies walk past the turret.
        var won = ConquestLoopTests.OpenNext(pilot, 1);
        var watch = new TurretWatch(turret, pilot.Soldier.Transform);
        pilot.WalkTo(GameScene.CityCenter(0) + new Vector3(-12f, 0f, 15f));
        // Stepped by hand because the watch has to look after every frame; longer gaps could miss
        // a bullet or merge two hits. It gives up after about 120 game seconds.
        for (float t = 0f; t < 120f && !won(); t += 0.02f)
        {
            game.World.Step(0.02f);
            watch.Look();
        }

        Assert.True(won(), "every enemy of Texas falls");
        Assert.True(watch.Shots > 0, "the turret fired");
        Assert.True(watch.Hits > 0, "the turret's bullets hit enemies out of the soldier's reach");
        ConquestLoopTests.TakeFlagAndContinue(pilot, 1);

        // Back in Arizona: the turret's upgrade area, then the base's.
        var upgrade = turret.GetComponentInChildren<TurretUpgrade>()!;
        // Read again here, so gold earned since the purchase does not upset the price check below.
        int gold = CoinManager.instance!.Gold;
        pilot.WalkTo(upgrade.Transform.Position, within: 0.4f);
        pilot.RunUntil(() => game.Preferences.GetInt(slot._id) == 2, 6f, "the turret is upgraded");
        Assert.Equal(gold - kind.turretInfos[0].piece, CoinManager.instance.Gold);

        var baseArea = BaseControl.instance!.GetComponentInChildren<BaseUpgradeArea>()!;
        pilot.WalkTo(baseArea.Transform.Position, within: 0.4f);
        pilot.RunUntil(() => game.Preferences.GetInt(BaseData.LevelKey) == 1, 6f, "the base levels up");
        // Stored base level 1 picks entry 1 of levelDatas, and the base's current health must
        // already be that entry's full value.
        Assert.Equal(assets.Base.levelDatas[1].health, BaseControl.instance._currentHealth);
        Assert.Empty(game.Errors);
        Assert.DoesNotContain(game.EventNames, name => name.StartsWith("Crash_", StringComparison.Ordinal)); // the replaced stages went quietly

        pilot.Reload();
        // The slot is looked up again because the earlier references belong to the scene before
        // the reload.
        var reloaded = Slot(pilot);
        Assert.Equal(2, game.Preferences.GetInt(reloaded._id));
        Assert.Equal(1, reloaded.currentObject!.GetComponent<TurretController>()!._turretLevel);
    }

    /// <summary>
    /// Searches only the first city, child 0 of the levels object, and only its active objects.
    /// </summary>
    private static TurretSaveManager Slot(Pilot pilot) =>
        pilot.Levels.Transform.GetChild(0).GetComponentsInChildren<TurretSaveManager>().Single(s => s._id == "Turret_Arizona_1");

    /// <summary>Counts the turret's shots (bullets leaving its gun) and the hits on enemies out of the soldier's reach.</summary>
    private sealed class TurretWatch(TurretController turret, Transform soldier)
    {
        private readonly HashSet<BulletBase> _flying = [];
        /// <summary>
        /// Each enemy's health at the last look, against which the next look is compared.
        /// </summary>
        private readonly Dictionary<EnemyBase, float> _health = [];

        public int Shots { get; private set; }

        public int Hits { get; private set; }

        /// <summary>
        /// Call once after each step. An enemy seen for the first time only has its health
        /// recorded. If it then falls from 50 to 43 at 13 units from the soldier, that is one hit;
        /// at 11 units it is none. Several bullets landing on one enemy in the same step count
        /// once.
        /// </summary>
        public void Look()
        {
            foreach (var root in turret.World.Scenes.ActiveScene.GetRootObjects())
            {
                if (root.GetComponent<TurretBullet>() is { } bullet && _flying.Add(bullet))
                {
                    Shots++;
                }
            }

            // Forgets bullets that are spent or back under a parent, so firing the same object
            // again counts as another shot.
            _flying.RemoveWhere(b => !b.IsAlive() || b.Transform.Parent is not null);
            foreach (var enemy in turret.turretAttackState!.enemies)
            {
                // The dead are skipped, so a killing shot is not counted as a hit.
                if (!enemy.IsAlive())
                {
                    continue;
                }

                float health = enemy.CurrentHealth;
                // Beyond 12 units the damage is credited to the turret and not to the soldier's
                // gun.
                bool far = Vector3.Distance(enemy.Transform.Position, soldier.Position) > 12f;
                if (_health.TryGetValue(enemy, out float before) && health < before && far)
                {
                    Hits++;
                }

                // Stored for near enemies too, so damage done close to the soldier is not counted
                // later when the enemy is far away.
                _health[enemy] = health;
            }
        }
    }
}
