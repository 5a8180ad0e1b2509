namespace Conquest.Game;

/// <summary>A straight bullet that deals the gun's damage to the first damageable it touches.</summary>
public class PistolBullet : GunBulletBase
{
}
