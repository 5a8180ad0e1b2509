namespace Conquest.Game;

/// <summary>The soldier's maximum health.</summary>
public sealed class PlayerHPInfo : PlayerInfoBase
{
    protected override float Value(PlayerLevelDatas row) => row.health;
}
