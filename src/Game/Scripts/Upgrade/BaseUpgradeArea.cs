using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The home base's level-up area, on a child of the object the base shows at each stop. Its price is the current
/// base row's gold; a level-up stores the level (clearing what was paid toward it), fills the base's health to the
/// new level's, and every 7th level advances the base's look. From the second-to-last row on it hides its own
/// object, and hides it again each time it is enabled, so a maxed base shows no area after a trip and takes no gold.
/// </summary>
public class BaseUpgradeArea : UpgradeBase
{
    public const int LookEvery = 7;

    public BaseData? _baseData;

    /// <summary>The base's look switcher.</summary>
    public SaveManager? _saveManager;

    public BaseControl? _baseControl;

    public ParticleEffect? _upgradePartical;

    private BaseData Data => _baseData ?? throw new InvalidOperationException($"The base area '{Name}' has no base data.");

    /// <summary>At the last level but one or past it: nothing more to buy.</summary>
    public bool IsMaxed => Data.Level >= Data.maxLevel - 1;

    public override void DoUpgrage()
    {
        _audioSource?.Play();
        int level = Data.Level + 1;
        Data.Level = level;
        World.Preferences.DeleteKey(PaidKey);
        _upgradePartical?.Play();
        _piece = Data.CurrentInfo.gold;
        ShowPrice();
        _baseControl?.ResetHealth();
        if (level % LookEvery == 0)
        {
            _saveManager?.SaveNewState();
        }

        ResetState();
        HideWhenMaxed();
    }

    /// <summary>The area's ring is its own.</summary>
    public override void SetSlider()
    {
    }

    public override void CloseSlider() => SetFill(0f);

    protected override bool CanPay => !IsMaxed;

    /// <summary>What was paid toward the next base level.</summary>
    protected override string PaidKey => PaidKeyPrefix + BaseData.LevelKey;

    protected override bool RingHidden => false;

    protected override void Awake() => _piece = Data.CurrentInfo.gold;

    protected override void OnEnable() => HideWhenMaxed();

    protected override void Start()
    {
        base.Start();
        HideWhenMaxed();
    }

    private void HideWhenMaxed()
    {
        if (IsMaxed)
        {
            GameObject.SetActive(false);
        }
    }
}
