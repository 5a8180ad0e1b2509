using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// An enemy off the shared path: it waits at its camp until its sight (<see cref="FreeEnemyAttackControl"/>)
/// sees one of the player's side, then chases it, moved by its rigid body every physics step at its kind's
/// speed in hundredths of a unit per step. Only what is tagged "Player" (the soldier) takes its contact damage.
/// A fail makes it forget whom it chased.
/// </summary>
public sealed class FreeEnemy : EnemyBase
{
    public const string PlayerTag = "Player";

    /// <summary>Whom it chases; none until its sight sees someone.</summary>
    public GameObject? _soldier;

    /// <summary>A second volume, on while the enemy is alive.</summary>
    public Collider? areaCollider;

    private Rigidbody? _rigidbody;
    private readonly Listeners _whileEnabled;

    // Made with it, as the base's handlers are: a camp wakes mid-fight.
    public FreeEnemy() => _whileEnabled = new() { { EventManager.OnCompletedNuke, ListenExplossion }, { EventManager.OnFail, FailControl } };

    /// <summary>Chases <paramref name="soldier"/> from now on.</summary>
    public void StartAttack(GameObject soldier)
    {
        _soldier = soldier;
        AttackSoldier();
    }

    public void AttackSoldier() => SetTrigger(WalkTrigger);

    /// <summary>Listener of the fail: it stands where it is.</summary>
    public void FailControl() => _soldier = null;

    public override void Dead()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        Part(_collider, "collider").Enabled = false;
        Part(areaCollider, "area collider").Enabled = false;
        Part(_deadPartical, "death effect").Play();
        FallForGood();
    }

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        healthBar = GetComponentInChildren<HealthBar>(includeInactive: true);
        _rigidbody = GetComponentInChildren<Rigidbody>(includeInactive: true);
        _currentHealth = _maxHealth = Data.health;
        _animator.Clear();
        GameObject.GetComponentsInChildren(_animator, includeInactive: true);
    }

    /// <summary>Solid and listening; it leaves its camp but walks nowhere until it sees someone.</summary>
    protected override void OnEnable()
    {
        Wake();
        Part(_collider, "collider").Enabled = true;
        Part(areaCollider, "area collider").Enabled = true;
        Transform.SetParent(null);
        _whileEnabled.AddAll();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _whileEnabled.RemoveAll();
    }

    protected override void FixedUpdate()
    {
        if (isDead || !_soldier.IsAlive())
        {
            return;
        }

        var position = Transform.Position;
        var target = _soldier.Transform.Position;
        Transform.LookAt(new Vector3(target.X, position.Y, target.Z), Vector3.UnitY);
        Part(_rigidbody, "rigid body").MovePosition(position + (Transform.Forward * (Data.speed / 100f)));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(PlayerTag))
        {
            base.OnCollisionEnter(collision);
        }
    }
}
