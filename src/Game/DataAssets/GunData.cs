using Conquest.Engine;

namespace Conquest.Game;

/// <summary>One gun level.</summary>
public sealed class GunInfo
{
    /// <summary>Gold price of reaching this row from the one before.</summary>
    public int gold;

    public float damage;

    /// <summary>Seconds between shots.</summary>
    public float attackDelay;

    public float bulletSpeed;

    /// <summary>Range.</summary>
    public float distance;
}

/// <summary>One gun; its level is stored under the asset's name.</summary>
public sealed class GunData : DataAsset
{
    /// <summary>The gun's name in analytics events.</summary>
    public string gunName = string.Empty;

    public int defaultLevel;

    /// <summary>The character level that unlocks the gun without paying.</summary>
    public int needPlayerLevel;

    /// <summary>Money price of unlocking the gun early.</summary>
    public int _unlockMoney;

    /// <summary>Set when the gun is unlocked; kept for the rest of the run.</summary>
    public bool isUnLock;

    public readonly GameEvent<GunData> onGunUpgrade = new();

    public GunInfo[] levelInfos = [];

    /// <summary>Reads the stored level; setting it adds the value to the stored level.</summary>
    public int Level
    {
        get => GameServices.Preferences.GetInt(Name, defaultLevel);
        set => GameServices.Preferences.SetInt(Name, Level + value);
    }

    public GunInfo CurrentInfo => Clamped(levelInfos, Level);

    /// <summary>The next row, or the last row at the last level.</summary>
    public GunInfo UpgradeInfo => Clamped(levelInfos, Level + 1);

    public void ResetEvent() => onGunUpgrade.RemoveAllListeners();
}
