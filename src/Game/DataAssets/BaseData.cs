using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>One level of the home base.</summary>
public sealed class BaseClass
{
    /// <summary>The base's maximum health.</summary>
    public float health;

    /// <summary>Gold price shown and paid while the base is at this level.</summary>
    public int gold;
}

/// <summary>The home base's levels; the level is stored as "BaseLevel".</summary>
public sealed class BaseData : DataAsset
{
    public const string LevelKey = "BaseLevel";

    public List<BaseClass> levelDatas = [];

    public readonly GameEvent onLevelUpdate = new();

    /// <summary>Setting it stores the level, then sends the two upgrade events with the new level.</summary>
    public int Level
    {
        get => GameServices.Preferences.GetInt(LevelKey, 0);
        set
        {
            GameServices.Preferences.SetInt(LevelKey, value);
            string level = value.ToString(CultureInfo.InvariantCulture);
            FirebaseManager.SendEvent("Base_Upgrade_" + LevelManager.GetCurrentCityName(), level);
            FirebaseManager.SendEvent("Base_Upgrade_Level_" + level, level);
        }
    }

    /// <summary>The number of rows.</summary>
    public int maxLevel => levelDatas.Count;

    public BaseClass CurrentInfo => Clamped(levelDatas, Level);

    public void ResetEvent() => onLevelUpdate.RemoveAllListeners();
}
