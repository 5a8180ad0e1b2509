using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The attack state and its target list <see cref="enemies"/>: the enemies in range, sorted ascending by their
/// progress along the shared path at each entry (stable: equal progress keeps the order of entry), the sorted
/// list replacing the one before (see <see cref="TargetList"/>), so readers take the list afresh at each use. Dead entries leave at every physics
/// step while the state is current; the first entry is the target.
/// </summary>
public class AttackState : PlayerStateBase, IState
{
    /// <summary>The target list; its first entry is the target.</summary>
    public List<EnemyBase> enemies = new(TargetList.Room);

    // The list the next entry sorts into; the one it replaces becomes the spare.
    private List<EnemyBase> _spare = new(TargetList.Room);

    public RotateController? _rotateController;
    public ShootBase? _weapon;

    protected PlayerStateController? _playerStateController;

    private Listeners? _whileEntered;

    public virtual void Enter()
    {
        (_whileEntered ??= new() { { EventManager.OnSelectWeapon, EnabledWeapon }, { EventManager.OnRetry, RemoveEnemies } }).AddAll();
        Enabled = true;
        _animator?.SetState(AnimationState.Fight);
        EnabledWeapon(0);
    }

    public virtual void Exit()
    {
        enemies.Clear();
        _whileEntered?.RemoveAll();
        if (_weapon is not null)
        {
            _weapon.Enabled = false;
        }

        _rotateController?.SetTarget(null);
        Enabled = false;
    }

    /// <summary>While current: hands the gun this state and switches it on. The slot index is not used.</summary>
    public void EnabledWeapon(int order)
    {
        if (!Enabled || _weapon is null)
        {
            return;
        }

        _weapon.SetAttackState(this);
        _weapon.Enabled = true;
    }

    /// <summary>The gun holder hands over a gun: the old one off, the new one stored and asked to publish its data.</summary>
    public void SetWepaon(ShootBase newWeapon)
    {
        ArgumentNullException.ThrowIfNull(newWeapon);
        if (_weapon is not null)
        {
            _weapon.Enabled = false;
        }

        _weapon = newWeapon;
        newWeapon.SetGunData();
    }

    public virtual void AddEnemy(EnemyBase enemyBase)
    {
        if (enemies.Contains(enemyBase))
        {
            return;
        }

        var sorted = TargetList.SortedInto(_spare, enemies, enemyBase);
        _spare = enemies;
        enemies = sorted;
    }

    /// <summary>Drops the dead, then faces the first; an empty list means back to normal.</summary>
    public void ControlEnemies()
    {
        enemies.RemoveAll(TargetList.IsGone);
        if (enemies.Count == 0)
        {
            ToNormal();
            return;
        }

        try
        {
            FaceTarget(enemies[0]);
        }
        catch (Exception exception)
        {
            enemies.Clear();
            ToNormal();
            CrashControl.CrashWarning(exception.Message);
        }
    }

    public void RemoveEnemies() => enemies.Clear();

    /// <summary>Turns the owner to its target.</summary>
    protected virtual void FaceTarget(EnemyBase target) => _rotateController?.SetTarget(target);

    protected override void Start() => _playerStateController = GetComponent<PlayerStateController>();

    protected override void FixedUpdate() => ControlEnemies();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<EnemyBase>() is { } enemy && !enemies.Contains(enemy))
        {
            AddEnemy(enemy);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<EnemyBase>() is { } enemy && enemies.Remove(enemy) && enemies.Count == 0)
        {
            ToNormal();
        }
    }

    /// <summary>Back to normal, unless the character is down: only the revive stands it up.</summary>
    protected void ToNormal()
    {
        if (_playerStateController is { IsDead: false } states)
        {
            states.ChangeState(PlayerStates.Normal);
        }
    }
}
