namespace Conquest.Game;

/// <summary>
/// The gun's fire rate, shown as the delay between shots; the gain is that of the rate, the inverse ratio of
/// the delays (0.5 s to 0.4 s is +25%).
/// </summary>
public sealed class WeaponFireRateInfo : WeaponInfoBase
{
    protected override float Value(GunInfo row) => row.attackDelay;

    protected override float Gain(GunInfo current, GunInfo next) => Rise(next.attackDelay, current.attackDelay);
}
