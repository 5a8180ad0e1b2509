using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Turns the soldier (or a native) every physics step: toward its enemy, closing 40 % of the angle each step,
/// or else toward the joystick direction at the input's turning speed.
/// </summary>
public sealed class RotateController : Component
{
    public InputData? _inputData;
    public EnemyBase? _enemy;
    public Quaternion _lookQuaternion = Quaternion.Identity;

    /// <summary>The enemy to face; none faces the joystick direction.</summary>
    public void SetTarget(EnemyBase? target) => _enemy = target;

    public void Rotate()
    {
        World.Tweens.Kill(Transform);
        if (_enemy.IsAlive())
        {
            var toEnemy = _enemy.Transform.Position - Transform.Position;
            toEnemy.Y = 0f;
            _lookQuaternion = Rotations.LookRotation(toEnemy, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _lookQuaternion, 0.4f);
            return;
        }

        var direction = (_inputData ?? throw new InvalidOperationException($"'{Name}' has no input data.")).Direction;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        var target = Rotations.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = RotateTowards(Transform.Rotation, target, _inputData.rotateSpeed * Time.DeltaTime);
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Rotations.Angle(from, to);
        return angle <= maxDegrees || angle < 1e-4f ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    protected override void FixedUpdate() => Rotate();
}
