using Conquest.Engine;

namespace Conquest.Game;

/// <summary>One bullet per attack delay. Its delay is read once, at creation, and kept until the scene reloads.</summary>
public class PistolShoot : GunShootBase
{
    protected override void BuildWaits() => delay = Wait.Seconds(Data.CurrentInfo.attackDelay);

    protected override IEnumerator<Wait> Attack()
    {
        SetAnimator(true);
        while (true)
        {
            if (!Enabled)
            {
                _routine = null;
                yield break;
            }

            yield return delay;
            _particle?.Play();
            _animator?.Restart();
            LaunchBullet();
            _shootSound?.Play();
        }
    }
}
