using Conquest.Engine;

namespace Conquest.Game;

/// <summary>How a stored key is written: as it stands, as a prefix and a name, or as a data asset's own name.</summary>
public enum StoredKeyShape
{
    Exact,
    Prefix,

    /// <summary>The name of each data asset of the type named by the entry's key.</summary>
    AssetName,
}

/// <summary>One stored key (or family of keys), the type of its value and the code that owns it.</summary>
public sealed record StoredKey(string Key, PreferenceKind Type, string Owner, StoredKeyShape Shape = StoredKeyShape.Exact, bool KeptByWipe = false)
{
    /// <summary>Whether <paramref name="key"/> is this entry; <paramref name="assetTypeOf"/> names the type of a data asset by its name.</summary>
    public bool Matches(string key, Func<string, string?> assetTypeOf)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(assetTypeOf);
        return Shape switch
        {
            StoredKeyShape.Exact => key == Key,
            StoredKeyShape.Prefix => key.StartsWith(Key, StringComparison.Ordinal),
            _ => assetTypeOf(key) == Key,
        };
    }
}

/// <summary>
/// Every key the game stores, in one place, so anyone can see what a wipe erases and what it keeps. The keys'
/// constants stay with their owners; a test plays the game and fails on a stored key missing here.
/// </summary>
public static class StoredKeys
{
    /// <summary>The consent library's choices, read and written by it; a wipe of progress keeps them.</summary>
    public const string DoNotSellKey = "com.tamverogdpr.doNotSell";
    public const string CustomRegionKey = "com.tamvero.isCustomGdprRegion";

    /// <summary>The steps the tutorial has passed: the id the content gives the tutorial's step switcher.</summary>
    public const string TutorialStepsKey = "TutorialStep";

    /// <summary>The soldier's look stages passed: the id the content gives the soldier's look switcher.</summary>
    public const string SoldierLookKey = "SoldierLook";

    /// <summary>The last claim time of the coin offer, which the content sets as its key (the daily bonuses' are in their rows).</summary>
    public const string AdsCoinTimeKey = "AdsCoinTime";

    public static readonly IReadOnlyList<StoredKey> All =
    [
        new(LevelManager.LevelKey, PreferenceKind.Int, nameof(LevelManager)),
        new(LevelManager.CityKey, PreferenceKind.String, nameof(LevelManager)),
        new(LevelManager.WinOwedKey, PreferenceKind.Int, nameof(LevelManager) + "; cleared by " + nameof(WinPanel)),
        new(CoinManager.GoldKey, PreferenceKind.Int, nameof(CoinManager)),
        new(CoinManager.MoneyKey, PreferenceKind.Int, nameof(CoinManager)),
        new(RankManager.RankKey, PreferenceKind.Int, nameof(RankManager)),
        new(RankManager.CollectedKey, PreferenceKind.Int, nameof(RankManager)),
        new(BaseData.LevelKey, PreferenceKind.Int, nameof(BaseData)),
        new(BaseControl.PositionXKey, PreferenceKind.Float, nameof(BaseControl)),
        new(BaseControl.PositionZKey, PreferenceKind.Float, nameof(BaseControl)),
        new(BaseControl.LookKey, PreferenceKind.Int, nameof(BaseControl)),
        new(MoveController.PositionXKey, PreferenceKind.Float, nameof(MoveController)),
        new(MoveController.PositionYKey, PreferenceKind.Float, nameof(MoveController)),
        new(MoveController.PositionZKey, PreferenceKind.Float, nameof(MoveController)),
        new(GunsController.SelectedGunKey, PreferenceKind.Int, nameof(GunsController)),
        new(NukeStock.CountKey, PreferenceKind.Int, nameof(NukeStock)),
        new(NukeStock.UsedKey, PreferenceKind.Int, nameof(NukeStock)),
        new(DroneController.MaxTimeKey, PreferenceKind.Float, nameof(DroneController)),
        new(DroneController.LastTimeKey, PreferenceKind.Float, nameof(DroneController)),
        .. DailyBonuses.All.Select(static bonus => new StoredKey(bonus.HasKey, PreferenceKind.String, bonus.Name)),
        new(AdsCoinTimeKey, PreferenceKind.String, nameof(AdsCoinButton)),
        new(LocalizationSystem.SelectedLocaleKey, PreferenceKind.String, nameof(LocalizationSystem)),
        new(AdjustManager.CompletedLevelCountKey, PreferenceKind.Int, nameof(AdjustManager)),
        new(AdjustManager.RewardedCountKey, PreferenceKind.Int, nameof(AdjustManager)),
        new(RemoteConfigManager.LevelFlagISKey, PreferenceKind.Int, nameof(RemoteConfigManager)),
        new(RemoteConfigManager.LevelFlagRWKey, PreferenceKind.Int, nameof(RemoteConfigManager)),
        new(RemoteConfigManager.FirstPlayISKey, PreferenceKind.Int, nameof(RemoteConfigManager)),
        new(RemoteConfigManager.FirstPlayRWKey, PreferenceKind.Int, nameof(RemoteConfigManager)),
        new(RemoteConfigManager.FrameRateKey, PreferenceKind.Int, nameof(FrameRateControl) + "; read by " + nameof(RemoteConfigManager)),
        new(SettingControl.SELECTED_LANGUAGE_ID, PreferenceKind.Int, nameof(SettingControl)),
        new(SettingControl.SfxKey, PreferenceKind.Float, nameof(SettingControl)),
        new(RateUsControl.LastRateTryKey, PreferenceKind.Int, nameof(RateUsControl)),
        new(RateUsControl.RateKey, PreferenceKind.Int, nameof(RateUsControl)),
        new(TutorialCanvas.TutorialKey, PreferenceKind.Int, nameof(TutorialCanvas)),
        new(TutorialStepsKey, PreferenceKind.Int, "the tutorial's step switcher"),
        new(SoldierLookKey, PreferenceKind.Int, nameof(UpdateController)),
        new(TutorialCollision.CollisionTutorialKey, PreferenceKind.Int, nameof(TutorialCollision)),
        new(CityControl.StageKeyPrefix, PreferenceKind.Int, nameof(CityControl), StoredKeyShape.Prefix),
        new(Flag.StageKeyPrefix, PreferenceKind.Int, nameof(Flag), StoredKeyShape.Prefix),
        new(GunCanvasControl.StageKeyPrefix, PreferenceKind.Int, nameof(GunCanvasControl), StoredKeyShape.Prefix),
        new(TurretSaveManager.IdPrefix, PreferenceKind.Int, nameof(TurretSaveManager), StoredKeyShape.Prefix),
        new(UpgradeBase.PaidKeyPrefix, PreferenceKind.Int, nameof(UpgradeBase), StoredKeyShape.Prefix),
        new(nameof(PlayerData), PreferenceKind.Int, nameof(PlayerData), StoredKeyShape.AssetName),
        new(nameof(GunData), PreferenceKind.Int, nameof(GunData), StoredKeyShape.AssetName),
        new(DoNotSellKey, PreferenceKind.Int, "consent library", KeptByWipe: true),
        new(CustomRegionKey, PreferenceKind.Int, "consent library", KeptByWipe: true),
    ];
}
