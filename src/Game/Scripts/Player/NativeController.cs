using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A native freed from a prison: it fights from its slot beside the soldier with a gun of its own, its range
/// following the selected gun's, and dies for good when its health runs out (a revive does not stand it up; it
/// sinks 4 s after its death and is gone a second later). When a mine calls, it walks into it with its gold.
/// </summary>
public sealed class NativeController : Component, IDamagable
{
    public const float MineSpeed = 1.3f;
    public const float SinkDelay = 4f;
    public const float SinkHeight = -3f;
    public const float SinkSeconds = 1f;
    public const string GoMineTrigger = "GoMine";

    /// <summary>The native's own level table: the current row's health is its maximum.</summary>
    public PlayerData? playerData;

    public HealthBar? healthBar;
    public AnimatorController? _animatorController;
    public RotateController? _rotateController;

    /// <summary>The gold it brings to a mine.</summary>
    public int _GoldCount;

    public float _currentHealth;

    /// <summary>The "+N" over it as it enters a mine; inactive until then.</summary>
    public GameObject? _goldPopup;

    private MoveController? _moveController;
    private SphereCollider? _sphereCollider;
    private Listeners? _sinceStart;
    private Action? _arrived;
    private Action? _sunk;

    private PlayerData Data => playerData ?? throw new InvalidOperationException($"The native '{Name}' has no player data.");

    public bool IsDead => _currentHealth <= 0f;

    public int GoldCount() => _GoldCount;

    public void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        if (healthBar.IsAlive())
        {
            healthBar.SetHealthBar(_currentHealth, Data.CurrentInfo.health);
        }

        if (_currentHealth > 0f)
        {
            return;
        }

        if (_sphereCollider is not null)
        {
            _sphereCollider.Enabled = false;
        }

        Destroy(_moveController);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        Transform.SetParent(null);
        Invoke(nameof(DestroyObject), SinkDelay);
        healthBar?.GameObject.SetActive(false);
        var states = GetComponent<PlayerStateController>();
        states?.ChangeState(PlayerStates.Dead);

        // Down for good: without its state machine a revive's return to normal never reaches it, so it neither
        // stands up nor turns again (the turning would stop its sink).
        Destroy(states);
        SendEvent();
    }

    /// <summary>The range follows the selected gun's.</summary>
    public void ChangeDistance()
    {
        if (GunsController.SelectedGunData is { } gun && _sphereCollider is not null)
        {
            _sphereCollider.Radius = gun.CurrentInfo.distance;
        }
    }

    /// <summary>After a city is completed the range shrinks to 1 until the next range announcement.</summary>
    public void ChangeCollider()
    {
        if (_sphereCollider is not null)
        {
            _sphereCollider.Radius = 1f;
        }
    }

    /// <summary>Leaves its slot and walks into <paramref name="mine"/> at 1.3 units a second; gone on arrival.</summary>
    public void GoMine(GameObject mine)
    {
        ArgumentNullException.ThrowIfNull(mine);
        if (_rotateController is not null)
        {
            _rotateController.Enabled = false;
        }

        _animatorController?.animator?.SetTrigger(GoMineTrigger);
        if (_moveController.IsAlive())
        {
            _moveController.Enabled = false;
        }

        Transform.SetParent(null);
        var target = mine.Transform.Position;
        if (_animatorController is not null)
        {
            var model = _animatorController.Transform;
            model.LookAt(new Vector3(target.X, model.Position.Y, target.Z), Vector3.UnitY);
        }

        World.Tweens.Move(Transform, target, MineSpeed).SetSpeedBased().OnComplete(_arrived ??= Gone);
    }

    /// <summary>Reached by name 4 s after death: sinks to a height of −3 over a second, then is gone.</summary>
    public void DestroyObject() => World.Tweens.MoveY(Transform, SinkHeight, SinkSeconds).OnComplete(_sunk ??= Gone);

    public static void SendEvent() => FirebaseManager.SendEvent("Dead_Native_" + LevelManager.GetCurrentCityName(), "1");

    protected override void Awake()
    {
        _moveController = GetComponent<MoveController>();
        _sphereCollider = GetComponentInChildren<SphereCollider>(includeInactive: true);
        _currentHealth = Data.CurrentInfo.health;
    }

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { EventManager.OnSetWeaponDistance, ChangeDistance },
            { EventManager.OnCompleteLevel, ChangeCollider },
            { EventManager.OnRetry, Repin },
        }).AddAll();
        ChangeDistance();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    /// <summary>Entering an open mine shows the gold it brings.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (_goldPopup is not null && !_goldPopup.ActiveSelf && other.GetComponent<GoldMine>() is { Enabled: true })
        {
            _goldPopup.SetActive(true);
        }
    }

    /// <summary>
    /// A revive pins a living native to its slot again (the fail unpinned it); one on its way to a mine, or
    /// dead, has left its slot and stays as it is.
    /// </summary>
    private void Repin()
    {
        if (!IsDead && _moveController.IsAlive() && Transform.Parent is not null && !World.Tweens.IsTweening(Transform))
        {
            _moveController.Enabled = true;
        }
    }

    private void Gone() => Destroy(GameObject);
}
