namespace Conquest.Game;

/// <summary>The soldier's running speed.</summary>
public sealed class PlayerSpeedInfo : PlayerInfoBase
{
    protected override float Value(PlayerLevelDatas row) => row.speed;
}
