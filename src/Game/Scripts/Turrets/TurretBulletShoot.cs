namespace Conquest.Game;

/// <summary>The turret gun: a new shot cuts the sound of the last one.</summary>
public class TurretBulletShoot : TurretShootControlBase
{
    protected override void PlayShotSound()
    {
        if (_shootSound is { } sound)
        {
            sound.Stop();
            sound.Play();
        }
    }
}
