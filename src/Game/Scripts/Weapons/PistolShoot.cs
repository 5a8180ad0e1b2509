using Conquest.Engine;

namespace Conquest.Game;

/// <summary>One bullet per attack delay. Its delay is read once, at creation, and kept until the scene reloads.</summary>
public class PistolShoot : GunShootBase
{
    protected override bool ReadsDelayWhenEnabled => false;

    protected override void BuildWaits() => delay = Wait.Seconds(Data.CurrentInfo.attackDelay);
}
