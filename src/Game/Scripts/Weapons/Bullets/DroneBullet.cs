using System.Numerics;

namespace Conquest.Game;

/// <summary>
/// The drone's bullet: from the air it aims at the target itself, climbing or falling toward it, and flies
/// three times its gun's range.
/// </summary>
public class DroneBullet : GunBulletBase
{
    public const float RangeFactor = 3f;

    public override void GoTarget(float speed, Vector3 target, float distance) => Fly(speed, target, distance * RangeFactor, level: false);
}
