namespace Conquest.Game;

/// <summary>The turret cannon: each shot restarts its sound.</summary>
public class CanonBulletShoot : TurretShootControlBase
{
    protected override void PlayShotSound() => _shootSound?.Play();
}
