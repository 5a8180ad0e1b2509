namespace Conquest.Game;

/// <summary>The gun's damage per bullet.</summary>
public sealed class WeaponDamageInfo : WeaponInfoBase
{
    protected override float Value(GunInfo row) => row.damage;
}
