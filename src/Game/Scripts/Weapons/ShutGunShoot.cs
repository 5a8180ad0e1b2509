using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Three pellets in the same frame per attack delay; the delay is read again each time the gun is switched on.</summary>
public class ShutGunShoot : GunShootBase
{
    public const int Pellets = 3;

    protected override IEnumerator<Wait> Attack()
    {
        SetAnimator(true);
        delay = Wait.Seconds(Data.CurrentInfo.attackDelay);
        while (true)
        {
            if (!Enabled)
            {
                _routine = null;
                yield break;
            }

            yield return delay;
            for (int i = 0; i < Pellets; i++)
            {
                LaunchBullet();
            }

            _animator?.Restart();
            _particle?.Play();
            _shootSound?.Play();
        }
    }
}
