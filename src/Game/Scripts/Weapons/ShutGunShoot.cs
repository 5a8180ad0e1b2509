namespace Conquest.Game;

/// <summary>Three pellets in the same frame per attack delay; the delay is read again each time the gun is switched on.</summary>
public class ShutGunShoot : GunShootBase
{
    public const int Pellets = 3;

    protected override void Shoot()
    {
        for (int i = 0; i < Pellets; i++)
        {
            LaunchBullet();
        }
    }
}
