using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A burst of six bullets 0.05 s apart per attack delay, so a cycle lasts the delay plus 0.3 s; the delay is
/// read again each time the gun is switched on.
/// </summary>
public class UziShoot : GunShootBase
{
    public const int Burst = 6;
    public const float BurstSpacing = 0.05f;

    protected Wait _fastAttackDelay;

    protected override int ShotsPerVolley => Burst;

    protected override Wait? ShotSpacing => _fastAttackDelay;

    protected override void BuildWaits() => _fastAttackDelay = Wait.Seconds(BurstSpacing);
}
