/*
 * Plugs range into the inherited stat row.
 */
namespace Conquest.Game;

/// <summary>The gun's range.</summary>
public sealed class WeaponDistanceInfo : WeaponInfoBase
{
    /// <summary>
    /// Also drives the gain: 20 to 25 shows "+25%".
    /// </summary>
    protected override float Value(GunInfo row) => row.distance;
}
