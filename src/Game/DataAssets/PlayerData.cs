using Conquest.Engine;

namespace Conquest.Game;

/// <summary>One character level.</summary>
public sealed class PlayerLevelDatas
{
    /// <summary>The soldier's maximum health.</summary>
    public float health;

    public float speed;

    /// <summary>Rank points that unlock the next level.</summary>
    public int needRank;

    /// <summary>Gold price of the upgrade from this level.</summary>
    public int upgradeCost;

    /// <summary>Health regeneration.</summary>
    public float recoveryRate;
}

/// <summary>The character's levels; the level is stored under the asset's name.</summary>
public sealed class PlayerData : DataAsset
{
    public int defaultLevel;

    public List<PlayerLevelDatas> levelDatas = [];

    /// <summary>Raised right after the level was raised, with the level before the raise.</summary>
    public readonly GameEvent<int> onPlayerLevelUpdate = new();

    public int Level
    {
        get => GameServices.Preferences.GetInt(Name, defaultLevel);
        set => GameServices.Preferences.SetInt(Name, value);
    }

    /// <summary>The row of the stored level, capped at the last row.</summary>
    public PlayerLevelDatas CurrentInfo => Clamped(levelDatas, Level);

    public void ResetEvent() => onPlayerLevelUpdate.RemoveAllListeners();
}
