using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Carries the drone after the soldier: every frame its position moves a fraction of the way to the soldier's;
/// it turns toward the enemy it fights, or else a fraction of the way to the soldier's rotation. Its range is
/// 1.2 times the selected gun's, set each time it is shown and at every range announcement.
/// </summary>
public sealed class FollowPlayer : Component
{
    public const float RangeFactor = 1.2f;

    /// <summary>The fraction of the way to the enemy's direction turned each frame.</summary>
    public const float LookFraction = 0.4f;

    /// <summary>The soldier.</summary>
    public Transform? _target;

    /// <summary>What the drone faces: the soldier, or the enemy it fights.</summary>
    public Transform? _activeTarget;

    /// <summary>Fractions per frame.</summary>
    public float _followSpeed = 0.08f;

    public float _rotationSpeed = 0.1f;

    public Quaternion _lookQuaternion = Quaternion.Identity;

    public SphereCollider? _sphereCollider;

    private Listeners? _whileEnabled;

    /// <summary>None faces the soldier's way again; otherwise the given enemy.</summary>
    public void SetTarget(Transform? target) => _activeTarget = target ?? _target;

    public void ChangeDistance()
    {
        if (GunsController.SelectedGunData is { } gun && _sphereCollider is not null)
        {
            _sphereCollider.Radius = gun.CurrentInfo.distance * RangeFactor;
        }
    }

    /// <summary>Turns toward the enemy, height included.</summary>
    public void LookTarget()
    {
        try
        {
            var toward = _activeTarget!.Position - Transform.Position;
            if (toward.LengthSquared() < 1e-8f)
            {
                return;
            }

            _lookQuaternion = Rotations.LookRotation(toward);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _lookQuaternion, LookFraction);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    protected override void OnEnable()
    {
        _sphereCollider = GetComponentInChildren<SphereCollider>(includeInactive: true);
        (_whileEnabled ??= new() { { EventManager.OnSetWeaponDistance, ChangeDistance } }).AddAll();
        ChangeDistance();
    }

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    protected override void Start() => _activeTarget = _target;

    protected override void Update()
    {
        if (!_target.IsAlive())
        {
            return;
        }

        Transform.Position = Vector3.Lerp(Transform.Position, _target.Position, Math.Clamp(_followSpeed, 0f, 1f));
        if (_activeTarget is not null && !ReferenceEquals(_activeTarget, _target))
        {
            LookTarget();
            return;
        }

        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _target.Rotation, Math.Clamp(_rotationSpeed, 0f, 1f));
    }
}
