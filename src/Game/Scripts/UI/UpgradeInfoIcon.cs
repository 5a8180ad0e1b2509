using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The badge on the UPGRADE opener: shown, with its animation started again, while something can be bought (a
/// character level unlocked by rank and affordable, else a gun upgrade, else a gun unlock, asked in that order
/// and the lists in order); hidden otherwise. It is checked once at start and on every change it listens to,
/// never polled.
/// </summary>
public sealed class UpgradeInfoIcon : Component
{
    public PlayerData? _playerData;
    public Image? _icon;
    public Animator? _animator;
    public List<UnlockButton> _unlockButtons = [];
    public List<WeaponUpgradeButton> _weaponUpgradeButtons = [];

    private Listeners? _sinceStart;

    public void OpenUI() => StateControl();

    public void ControlUI(int gold) => StateControl();

    public void ControlIcon(int previousLevel) => StateControl();

    public void Close() => StateControl();

    /// <summary>Whether anything can be bought now, in the order the badge asks.</summary>
    public bool CanBuySomething()
    {
        if (CharacterLevelAffordable())
        {
            return true;
        }

        foreach (var button in _weaponUpgradeButtons)
        {
            Log.Debug("1");
            if (button.GetButtonState())
            {
                Log.Debug("12");
                return true;
            }
        }

        foreach (var button in _unlockButtons)
        {
            Log.Debug("3");
            if (button.GetButtonState())
            {
                Log.Debug("31");
                return true;
            }
        }

        Log.Debug("4");
        return false;
    }

    public void StateControl()
    {
        bool shown = CanBuySomething();
        if (shown)
        {
            _animator?.Restart();
        }

        if (_icon is not null)
        {
            _icon.Enabled = shown;
        }
    }

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { () => CoinManager.instance?.OnChangeGold, ControlUI },
            { () => CoinManager.instance?.OnChangeMoney, OpenUI },
            { EventManager.OnSetWeaponDistance, Close },
            { () => RankManager.instance?.OnSetRank, OpenUI },
        }).AddAll();

        // The data asset outlives the scene; its event skips this listener once the icon is destroyed.
        _playerData?.onPlayerLevelUpdate.AddListener(ControlIcon);
        StateControl();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private bool CharacterLevelAffordable()
    {
        if (_playerData is not { } player || RankManager.instance is not { } rank || CoinManager.instance is not { } coins)
        {
            return false;
        }

        return player.Level < rank.CollectedUpgradeLevel && coins.Gold >= player.CurrentInfo.upgradeCost;
    }
}
