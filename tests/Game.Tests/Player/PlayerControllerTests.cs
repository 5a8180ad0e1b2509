/*
 * Checks the soldier's health, revive, level and range handling, and the level event it reports.
 * Tests build a SoldierRig, often with Tune to get round numbers, then hit the player or invoke
 * game events and read PlayerController, the state controller and the animator. Tune is also used
 * by the movement tests.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

public class PlayerControllerTests
{
    [Fact]
    public void Regeneration_steps_every_tenth_of_a_second_and_may_end_one_step_above_the_maximum()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game, tune: Tune(health: 100f, recovery: 5f));
        rig.Player.currentHealth = 99.9f;

        game.World.StepSeconds(0.1f, 0.02f);
        // A recovery of 5 a second gives 0.5 per tenth: 99.9 is below 100, so a whole step is
        // added and gives 100.4. From there on health is not below the maximum, and another second
        // adds nothing.
        Assert.Equal(100.4f, rig.Player.currentHealth, 3);
        game.World.StepSeconds(1f, 0.02f);
        Assert.Equal(100.4f, rig.Player.currentHealth, 3);

        // Regeneration runs on scaled time, so a paused game heals nothing even at 50 of 100.
        game.World.Time.TimeScale = 0f;
        rig.Player.currentHealth = 50f;
        game.World.StepSeconds(1f, 0.02f);
        Assert.Equal(50f, rig.Player.currentHealth);
    }

    [Fact]
    public void A_killing_hit_fails_once_downs_the_soldier_and_later_hits_change_nothing()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game, tune: Tune(health: 100f, recovery: 0f));
        int fails = 0;
        EventManager.OnFail.AddListener(() => fails++);

        rig.Player.TakeDamage(40f);
        // 40 + 60 uses up the 100 exactly. The third hit must neither lower health below 0 nor
        // fail again, and it adds no third collision event.
        rig.Player.TakeDamage(60f);
        rig.Player.TakeDamage(10f);

        Assert.Equal(0f, rig.Player.currentHealth);
        Assert.Equal(1, fails);
        Assert.True(rig.States.IsDead);
        Assert.False(rig.Player.healthBar!.GameObject.ActiveSelf);
        Assert.Equal(["Player_Collision_ARIZONA_002", "Player_Collision_ARIZONA_002"], game.EventNames);
        Assert.Equal(2, rig.Animator.GetInteger(AnimatorController.STATE));
    }

    [Fact]
    public void A_revive_gives_full_health_of_the_current_row_and_regenerates_from_the_first_frame()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game, tune: Tune(health: 100f, recovery: 10f));
        rig.Player.TakeDamage(100f);
        game.Run(0.5f);

        EventManager.OnRetry.Invoke();
        Assert.Equal(100f, rig.Player.currentHealth);
        Assert.False(rig.States.IsDead);
        Assert.True(rig.Player.healthBar!.GameObject.ActiveSelf);

        rig.Player.TakeDamage(30f);
        game.World.Step(0.02f);
        game.World.StepSeconds(0.1f, 0.02f);
        // The hit leaves 70, and one tenth at 10 a second adds 1. Health would stay at 70 if
        // regeneration had not started again after the death.
        Assert.True(rig.Player.currentHealth > 70f);
    }

    [Fact]
    public void A_level_up_mid_fight_sets_the_new_row_health_and_the_range_follows_the_gun()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        rig.Player.TakeDamage(30f);
        rig.Assets.Player.Level = 3;

        rig.Assets.Player.onPlayerLevelUpdate.Invoke(2);
        // The row is picked by Level, which is 3, and not by the event argument 2. The new health
        // replaces the damaged value outright.
        Assert.Equal(rig.Assets.Player.levelDatas[3].health, rig.Player.currentHealth);

        GunsController.SelectedGunData = rig.Assets.Guns[3];
        EventManager.OnSetWeaponDistance.Invoke();
        float range = rig.Assets.Guns[3].CurrentInfo.distance;
        Assert.Equal(range, rig.Range.Radius);
        // The circle is scaled by the gun's distance on all three axes, so what is drawn follows
        // the same number as the collider.
        Assert.Equal(new System.Numerics.Vector3(range), rig.Player._circle!.Transform.LocalScale);
    }

    [Fact]
    public void Each_opened_city_sends_the_character_level()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        rig.Assets.Player.Level = 4;
        EventManager.OnStartNextLevel.Invoke();
        // The gun holder reports the gun that opens the city as well; only the character's event is looked at here.
        var sent = Assert.Single(game.Analytics.Events, e => e.Name.StartsWith("Player_Level_", StringComparison.Ordinal));
        Assert.Equal("Player_Level_4_ARIZONA_002", sent.Name);
        Assert.Equal("4", sent.Parameters[0].Text);
    }

    /// <summary>
    /// Returns an action that SoldierRig.Build runs on the loaded assets before the soldier exists.
    /// It writes the same values to every level row, so the numbers hold at whatever level the
    /// soldier starts.
    /// </summary>
    internal static Action<Conquest.Content.GameAssets> Tune(float health = 100f, float recovery = 0f, float speed = 4f) => assets =>
    {
        foreach (var row in assets.Player.levelDatas)
        {
            row.health = health;
            row.recoveryRate = recovery;
            row.speed = speed;
        }
    };
}
