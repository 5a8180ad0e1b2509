/*
 * Covers how the soldier is placed, moved, turned and animated. SoldierRig builds a landed
 * soldier, Steer writes the joystick direction into the input data, and world steps carry it
 * through to the transform, the footstep audio and the animator. Positions also pass through the
 * preferences, which hold the starting place between runs. Input and tuning values must be set
 * before the steps that are measured.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

public class MovementTests
{
    [Fact]
    public void The_first_run_stores_where_the_scene_puts_the_soldier_and_a_flag_stores_x_and_z()
    {
        using var game = new GameFixture();
        var start = new Vector3(2f, 0.5f, -8f);
        var rig = SoldierRig.Build(game, at: start);
        Assert.Equal(start.X, game.Preferences.GetFloat(MoveController.PositionXKey));
        Assert.Equal(start.Y, game.Preferences.GetFloat(MoveController.PositionYKey));

        rig.Soldier.Transform.Position = new Vector3(7f, 3f, 12f);
        // Taking a flag overwrites X and Z only. Y keeps the 0.5 of the first run although the
        // soldier now stands at 3.
        EventManager.OnTakeFlag.Invoke();
        Assert.Equal(7f, game.Preferences.GetFloat(MoveController.PositionXKey));
        Assert.Equal(12f, game.Preferences.GetFloat(MoveController.PositionZKey));
        Assert.Equal(start.Y, game.Preferences.GetFloat(MoveController.PositionYKey));
    }

    [Fact]
    public void After_a_restart_the_soldier_starts_at_the_flag_x_and_z_with_the_first_run_y()
    {
        // The store is filled before the rig is built, because the soldier takes its place from it
        // while starting. The stored values win over the scene's (2, 0, -8).
        var store = new MemoryPreferences();
        store.SetFloat(MoveController.PositionXKey, 7f);
        store.SetFloat(MoveController.PositionYKey, 0.5f);
        store.SetFloat(MoveController.PositionZKey, 12f);
        using var game = new GameFixture(store);

        var rig = SoldierRig.Build(game, at: new Vector3(2f, 0f, -8f));

        Assert.Equal(new Vector3(7f, 0.5f, 12f), rig.Soldier.Transform.Position);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Each_physics_step_covers_the_direction_times_the_first_row_speed_times_one_and_a_quarter(float step)
    {
        using var game = new GameFixture();
        // The engine's fixed step has to match the step the test passes to StepSeconds, or the
        // number of physics steps would not be 0.2 / step.
        game.World.Time.FixedDeltaTime = step;
        var rig = SoldierRig.Build(game, tune: PlayerControllerTests.Tune(speed: 2f));
        rig.Assets.Input.speed = 0.02f;
        var before = rig.Soldier.Transform.Position;

        rig.Steer(Vector3.UnitX);
        game.World.StepSeconds(0.2f, step);

        // 0.02 × 2 × 1.25 = 0.05 a step: halving the step doubles the speed in units per second.
        float travelled = rig.Soldier.Transform.Position.X - before.X;
        // With 0.02 there are 10 steps and 0.5 units; with 0.01 there are 20 steps and 1 unit in
        // the same 0.2 seconds.
        Assert.Equal(0.05f * (0.2f / step), travelled, 2);
    }

    [Fact]
    public void The_soldier_turns_toward_its_enemy_by_forty_percent_a_step_whatever_the_joystick_says()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        // The stick points away from the enemy, so a turn that still obeyed it would widen the
        // measured angle instead of closing it.
        rig.Steer(new Vector3(-1f, 0f, 0f));
        var rotate = rig.Soldier.GetComponent<RotateController>()!;
        var enemy = rig.Enemy(new Vector3(30f, 0f, 0f));
        rotate.SetTarget(enemy);
        var facing = Rotations.LookRotation(Vector3.UnitX);
        float before = Rotations.Angle(rig.Soldier.Transform.Rotation, facing);

        game.World.Step(0.02f);

        float after = Rotations.Angle(rig.Soldier.Transform.Rotation, facing);
        // Forty percent of the remaining angle is closed in one step, leaving 0.6 of it: from 90
        // degrees, 54 remain.
        Assert.Equal(before * 0.6f, after, 1);
    }

    [Fact]
    public void The_joystick_turn_keeps_its_rate_in_degrees_per_second()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        rig.Assets.Input.rotateSpeed = 90f;
        rig.Steer(new Vector3(-1f, 0f, 0f));

        game.World.StepSeconds(0.5f, 0.02f);

        // 90 degrees a second for 0.5 seconds gives 45. The stick asks for a quarter turn, so the
        // soldier is still turning and the rate is what gets measured.
        Assert.Equal(45f, Rotations.Angle(rig.Soldier.Transform.Rotation, Quaternion.Identity), 0);
    }

    [Fact]
    public void Footsteps_stop_when_the_stick_rests_and_start_again_in_the_first_frame_of_movement()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var feet = rig.Soldier.GetComponent<MoveController>()!._footAudio!;

        rig.Steer(Vector3.UnitZ);
        game.World.Step(0.02f);
        Assert.Equal(1, feet.PlayCount);
        // Half a second of walking adds exactly one more play, so the sound repeats on an interval
        // and not on every step.
        game.World.StepSeconds(0.5f, 0.02f);
        Assert.Equal(2, feet.PlayCount);

        rig.Steer(Vector3.Zero);
        game.World.StepSeconds(1f, 0.02f);
        Assert.Equal(2, feet.PlayCount);

        // A fail and retry lie between the rest and the new movement. The third play must still
        // come in the very first step, without waiting out an old interval.
        EventManager.OnFail.Invoke();
        EventManager.OnRetry.Invoke();
        rig.Steer(Vector3.UnitZ);
        game.World.Step(0.02f);
        Assert.Equal(3, feet.PlayCount);
    }

    [Fact]
    public void The_animator_follows_the_joystick_and_the_level_events()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game, tune: PlayerControllerTests.Tune(speed: 4f));
        rig.Assets.Input.speed = 1f;

        rig.Steer(new Vector3(0f, 0f, -1f));
        game.World.Step(0.02f);
        // The value is input speed times row speed times 1.25, here 1 × 4 × 1.25 = 5. It stays
        // positive when walking backwards; the sign goes into the multiplier checked next.
        Assert.Equal(5f, rig.Animator.GetFloat(AnimatorController.DIRECTION));
        Assert.Equal(-1f, rig.Animator.GetFloat(AnimatorController.RUN_ROTATION_MULTIPLIER));

        EventManager.OnTakeFlag.Invoke();
        game.World.Step(0.02f);
        Assert.True(rig.Animator.IsInState("Dance"));
    }

    [Fact]
    public void The_soldier_neither_moves_nor_turns_until_the_parachute_lands()
    {
        using var game = new GameFixture();
        // Without landing, the rig leaves the parachute open, so the drop runs its own course.
        var rig = SoldierRig.Build(game, land: false);
        var start = rig.Soldier.Transform.Position;
        rig.Steer(Vector3.UnitX);

        game.World.StepSeconds(1f, 0.02f);
        Assert.Equal(start, rig.Soldier.Transform.Position);

        // A second has already passed, so the whole drop time on top leaves time after the landing
        // in which the held stick can move the soldier.
        game.World.StepSeconds(Conquest.Content.Soldier.DropSeconds, 0.02f);
        Assert.Null(rig.Soldier.Transform.Find("Parachute"));
        // Once landed, the model hangs directly under the soldier instead of under the parachute,
        // which is gone.
        Assert.Same(rig.Soldier.Transform, rig.Soldier.GetComponentInChildren<AnimatorController>()!.Transform.Parent);
        Assert.True(rig.Soldier.Transform.Position.X > start.X);
    }
}
