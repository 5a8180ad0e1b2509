/*
 * Exercises the soldier's normal, attack and dead states and the enemy list that drives the change
 * between them. Enemies from SoldierRig enter the range collider during a world step; the attack
 * state lists them, and an empty list leads back to normal. Death overrides this until a retry.
 * Entries, exits and pruning show up only after steps, so the number of steps between an action
 * and its check matters.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

public class StateMachineTests
{
    [Fact]
    public void The_target_list_is_sorted_by_path_progress_at_each_entry_with_ties_in_entry_order()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        // The furthest enemy enters a step before the others, so a list kept in plain entry order
        // would put it first and fail. Progress 0.8 on the 6 unit path is x = -3 + 4.8 = 1.8.
        var far = rig.Enemy(Vector3.Zero, progress: 0.8);
        game.World.Step(0.02f);
        var tieFirst = rig.Enemy(Vector3.Zero, progress: 0.3);
        var tieSecond = rig.Enemy(Vector3.Zero, progress: 0.3);
        var pathless = rig.Enemy(new Vector3(1f, 0f, 2f));
        game.World.Step(0.02f);
        game.World.Step(0.02f); // the entries came in this step's contacts; the next step faces the first

        Assert.True(rig.States.CurrentState is AttackState);
        // An enemy without a path follower sorts ahead of those with progress. The two at 0.3 keep
        // the order in which they came, so the sort must be stable.
        Assert.Equal([pathless, tieFirst, tieSecond, far], rig.Attack.enemies);
        Assert.Same(pathless, rig.Soldier.GetComponent<RotateController>()!._enemy);
    }

    [Fact]
    public void A_dead_enemy_stays_first_until_the_next_step_and_the_last_one_leaving_means_normal()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var enemy = rig.Enemy(Vector3.Zero, progress: 0.5);
        game.World.Step(0.02f);
        // Held on to so that the end of the test can tell a list edited in place from a replaced
        // one.
        var list = rig.Attack.enemies;

        // Setting the flag raises no event. The attack state finds the dead enemy only when it
        // next steps, and until then readers of the list can still meet it.
        enemy.isDead = true;
        Assert.Same(enemy, rig.Attack.enemies[0]);
        game.World.Step(0.02f);

        Assert.Empty(rig.Attack.enemies);
        Assert.True(rig.States.CurrentState is NormalState);
        Assert.False(rig.Attack.Enabled);
        Assert.Same(list, rig.Attack.enemies); // pruning works on the list in place; only an entry replaces it
    }

    [Fact]
    public void An_enemy_that_leaves_the_range_leaves_the_list_and_reentering_is_not_doubled()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var enemy = rig.Enemy(new Vector3(0f, 0f, 3f));
        var other = rig.Enemy(new Vector3(1f, 0f, 3f));
        game.World.Step(0.02f);

        // A jump counts as a sweep over the way it covered, so the exit comes one step after it.
        other.Transform.Position = new Vector3(40f, 0f, 0f);
        game.World.StepSeconds(0.04f, 0.02f);
        Assert.Equal([enemy], rig.Attack.enemies);

        enemy.Transform.Position = new Vector3(40f, 0f, 1f);
        game.World.StepSeconds(0.04f, 0.02f);
        Assert.Empty(rig.Attack.enemies);
        Assert.True(rig.States.CurrentState is NormalState);

        // Called directly, without the collider: the enemy still stands 40 units away. The first
        // call adds it with a new list; the second finds it there and leaves that list as it is.
        rig.Attack.AddEnemy(other);
        var once = rig.Attack.enemies;
        rig.Attack.AddEnemy(other);
        Assert.Same(once, rig.Attack.enemies);
    }

    [Fact]
    public void Asking_for_the_current_state_does_nothing_and_any_other_value_means_dead()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var dead = rig.Soldier.GetComponent<DeadState>()!;
        var body = rig.Soldier.GetComponent<Rigidbody>()!;
        var hull = rig.Soldier.GetComponent<Collider>()!;
        var rotate = rig.Soldier.GetComponent<RotateController>()!;

        rig.States.ChangeState(PlayerStates.Normal);
        Assert.True(rig.States.CurrentState is NormalState);

        // C# allows casting an undefined number to an enum, so this reaches the branch for any
        // value that is not a known state.
        rig.States.ChangeState((PlayerStates)7);
        Assert.True(dead.Enabled);
        Assert.False(hull.Enabled);
        Assert.False(rotate.Enabled);
        // Being down switches off the collider and the turning and makes the body kinematic, so
        // physics no longer moves it. The retry has to undo all three, as checked below.
        Assert.True(body.IsKinematic);

        EventManager.OnRetry.Invoke();
        Assert.True(rig.States.CurrentState is NormalState);
        Assert.False(dead.Enabled);
        Assert.True(hull.Enabled);
        Assert.True(rotate.Enabled);
        Assert.False(body.IsKinematic);
        Assert.Equal(0, rig.Animator.GetInteger(AnimatorController.STATE));
    }

    [Fact]
    public void A_downed_soldier_is_not_stood_up_by_enemies_walking_into_range()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        rig.Player.TakeDamage(float.MaxValue);

        rig.Enemy(new Vector3(0f, 0f, 3f));
        game.Run(0.2f);

        Assert.True(rig.States.IsDead);
        // The range goes on collecting enemies while the soldier is down; only the change to the
        // attack state is held back.
        Assert.NotEmpty(rig.Attack.enemies);
    }

    [Fact]
    public void Switching_guns_while_attacking_hands_the_new_gun_the_state_and_while_normal_only_prepares_it()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var first = rig.Soldier.AddChild("first gun").AddComponent<RecordingGun>();
        var second = rig.Soldier.AddChild("second gun").AddComponent<RecordingGun>();
        // Both guns start switched off, so an enabled gun later on can only have been switched on
        // by the attack state.
        first.Enabled = second.Enabled = false;

        rig.Attack.SetWepaon(first);
        // In the normal state a gun gets its data but is neither enabled nor given the state; that
        // waits for the first enemy.
        Assert.Equal(["data"], first.Calls);
        Assert.False(first.Enabled);

        rig.Enemy(new Vector3(0f, 0f, 3f));
        game.World.Step(0.02f);
        Assert.True(first.Enabled);
        Assert.Same(rig.Attack, first.State);

        rig.Attack.SetWepaon(second);

        // Only the attack state's own listener is under test: the gun holder's slot switch would hand over its own gun.
        EventManager.OnSelectWeapon.RemoveListener(rig.Soldier.GetComponentInChildren<GunsController>()!.SelectNewGun);
        EventManager.OnSelectWeapon.Invoke(1);
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
        // The order counts: the gun has its data before it receives the state. One entry of each
        // also shows that the switch did not hand anything over twice.
        Assert.Equal(["data", "state"], second.Calls);
    }

    /// <summary>
    /// A gun that writes down which setup calls it gets, and in what order, and never shoots.
    /// </summary>
    private sealed class RecordingGun : ShootBase
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Kept as a plain object because the state's type is known only to the generic method; the
        /// test compares it by reference.
        /// </summary>
        public object? State { get; private set; }

        public override void SetGunData() => Calls.Add("data");

        public override void SetAttackState<T>(T attackState)
        {
            State = attackState;
            Calls.Add("state");
        }

        protected override IEnumerator<Wait> Attack()
        {
            // The routine yields forever and does nothing else, so it never ends and adds nothing
            // to Calls while the gun is enabled.
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }
}
