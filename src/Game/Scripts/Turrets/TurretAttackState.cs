using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A turret's attack state and its target list <see cref="enemies"/> (the rule of <see cref="TargetList"/>;
/// the bullets read the first entry). Entries and exits are kept in both states, so the list follows the range
/// while idle too. Every physics step while attacking: an empty list sends the turret back to idle; otherwise
/// the head closes 40% of the angle to the first enemy, level, and the dead leave the list.
/// </summary>
public class TurretAttackState : Component, IState
{
    public const float AimFactor = 0.4f;

    /// <summary>The target list; its first entry is the target.</summary>
    public List<EnemyBase> enemies = new(TargetList.Room);

    // The list the next entry sorts into; the one it replaces becomes the spare.
    private List<EnemyBase> _spare = new(TargetList.Room);

    /// <summary>The head that turns.</summary>
    public Transform? _lookPoint;

    public TurretNormalState? _normalState;

    /// <summary>The shooters on the range object and its active descendants, found at creation.</summary>
    public ShootBase[] _shoot = [];

    /// <summary>The last aim rotation computed.</summary>
    public Quaternion lookQuaternion = Quaternion.Identity;

    public void Enter()
    {
        Enabled = true;
        foreach (var shooter in _shoot)
        {
            shooter.Enabled = true;
        }
    }

    public void Exit()
    {
        foreach (var shooter in _shoot)
        {
            shooter.Enabled = false;
        }

        Enabled = false;
    }

    public void AddEnemy(EnemyBase enemy)
    {
        if (enemies.Contains(enemy))
        {
            return;
        }

        enemies.Add(enemy);
        Rotate();
        var sorted = TargetList.SortedInto(_spare, enemies);
        _spare = enemies;
        enemies = sorted;
    }

    /// <summary>One aim step toward the first enemy; a failure is reported and the step goes on.</summary>
    public void Rotate()
    {
        try
        {
            if (enemies.Count == 0 || !enemies[0].IsAlive() || _lookPoint is not { } head)
            {
                return;
            }

            var from = head.Position;
            var to = enemies[0].Transform.Position;
            var direction = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
            if (direction.LengthSquared() < 1e-8f)
            {
                return;
            }

            lookQuaternion = Rotations.LookRotation(direction, Vector3.UnitY);
            head.Rotation = Quaternion.Slerp(head.Rotation, lookQuaternion, AimFactor);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    public void ControlEnemies()
    {
        if (enemies.Count == 0)
        {
            _normalState?.Enter();
            Exit();
            return;
        }

        Rotate();
        enemies.RemoveAll(TargetList.IsGone);
    }

    protected override void Awake()
    {
        _normalState = GetComponent<TurretNormalState>();
        // Asked by their own active flags: below an object waking now, the hierarchy's flags are not all set yet.
        _shoot = Array.FindAll(GetComponentsInChildren<ShootBase>(includeInactive: true), IsActiveBelow);
    }

    /// <summary>Whether the shooter's object and each of its parents up to this object are active.</summary>
    private bool IsActiveBelow(ShootBase shooter)
    {
        for (var t = shooter.Transform; t is not null && t != Transform; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    protected override void FixedUpdate() => ControlEnemies();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<EnemyBase>() is { } enemy)
        {
            AddEnemy(enemy);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<EnemyBase>() is { } enemy)
        {
            enemies.Remove(enemy);
        }
    }
}
