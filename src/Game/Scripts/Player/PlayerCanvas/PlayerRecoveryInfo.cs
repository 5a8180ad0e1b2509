namespace Conquest.Game;

/// <summary>The soldier's health regeneration.</summary>
public sealed class PlayerRecoveryInfo : PlayerInfoBase
{
    protected override float Value(PlayerLevelDatas row) => row.recoveryRate;
}
