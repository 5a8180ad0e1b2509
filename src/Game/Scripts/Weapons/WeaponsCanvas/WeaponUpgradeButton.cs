using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The unlocked stage's control of a gun card: upgrades the gun a level for the next row's gold, or for a
/// rewarded ad when gold is short and an ad is ready; at the last level it shows the max text. Its object is
/// its own ad requester. Only the rewarded upgrade selects the upgraded gun.
///
/// An earned reward is always paid: if the card is hidden (the panel closes) during the half second the
/// rewarded upgrade waits, the disable hook raises the level instead.
/// </summary>
public sealed class WeaponUpgradeButton : Component
{
    public const float RewardDelay = 0.5f;

    public Text? _goldText;

    /// <summary>The button's caption; hidden at the last level.</summary>
    public Text? _buttonText;

    public Text? _maxText;
    public GunCanvasControl? _canvasControl;
    public Button? _upgradeButton;
    public Button? _upgradeButtonWithAd;

    private AudioSource? _audioSource;
    private Routine? _upgrade;
    private Listeners? _whileEnabled;

    private GunCanvasControl Card => _canvasControl ?? throw new InvalidOperationException($"The upgrade button '{Name}' has no gun card.");

    private AdRequest Ad => new(GameObject);

    public void DoUpgrade()
    {
        var gun = Card.Gun;
        _audioSource?.Play();

        // The price and the level in one commit: a kill keeps both or neither.
        using (World.Preferences.Batch())
        {
            CoinManager.Required.SpendGold(gun.UpgradeInfo.gold);
            RaiseLevel(gun);
        }

        SendEvent();
    }

    public void ShowRewardedToUpgradeWeapon() => Ad.Ask();

    public void SetRewardedResult(GameObject target, bool rewarded)
    {
        if (!Ad.IsMine(target))
        {
            return;
        }

        if (rewarded)
        {
            _upgrade = StartCoroutine(RewardedUpgrade());
        }
        else if (_upgrade is null)
        {
            PriceControl(CoinManager.Required.Gold);
        }
    }

    /// <summary>The price of the next level, then the buttons.</summary>
    public void SetButton(GunData gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        if (_goldText is not null)
        {
            _goldText.Value = gun.UpgradeInfo.gold.ToString(CultureInfo.CurrentCulture);
        }

        if (IsLastLevel(gun))
        {
            ShowMax();
        }
        else
        {
            PriceControl(CoinManager.Required.Gold);
        }
    }

    /// <summary>The gold button when the gold suffices, else the ad button when an ad is ready, else a dead gold button.</summary>
    public void PriceControl(int gold)
    {
        var gun = Card.Gun;
        if (IsLastLevel(gun))
        {
            ShowMax();
        }
        else if (gold >= gun.UpgradeInfo.gold)
        {
            _upgradeButtonWithAd.Show(false);
            _upgradeButton.Show(true);
            _upgradeButton.SetInteractable(true);
        }
        else if (AdRequest.IsReady)
        {
            _upgradeButtonWithAd.SetInteractable(true);
            _upgradeButton.Show(false);
            _upgradeButtonWithAd.Show(true);
        }
        else
        {
            _upgradeButton.Show(true);
            _upgradeButton.SetInteractable(false);
            _upgradeButtonWithAd.Show(false);
        }
    }

    public void OnAdLoadedEvent(bool loaded) => PriceControl(CoinManager.Required.Gold);

    /// <summary>
    /// Whether a gold upgrade can be bought now. It reads only the data, the store and the card, so it may be
    /// asked after this stage was destroyed.
    /// </summary>
    public bool GetButtonState()
    {
        var gun = Card.Gun;
        return gun.isUnLock && !IsLastLevel(gun) && CoinManager.Required.Gold >= gun.UpgradeInfo.gold;
    }

    /// <summary>The gold upgrade's analytics, with the new level.</summary>
    public void SendEvent() => Send("W_Upgrade_");

    /// <summary>At the last level, or past the table.</summary>
    public static bool IsLastLevel(GunData gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        return gun.Level + 1 >= gun.levelInfos.Length;
    }

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        // The buttons live inside this stage, so their listeners last as long as it does.
        _upgradeButton?.OnClick.AddListener(DoUpgrade);
        _upgradeButtonWithAd?.OnClick.AddListener(ShowRewardedToUpgradeWeapon);
    }

    protected override void OnEnable()
    {
        var gun = Card.Gun;
        SetButton(gun);
        (_whileEnabled ??= new()
        {
            { gun.onGunUpgrade, SetButton },
            { () => CoinManager.instance?.OnChangeGold, PriceControl },
            { AdControl.OnLoadRewarded, OnAdLoadedEvent },
            { AdControl.OnGetRewardedResult, SetRewardedResult },
        }).AddAll();
    }

    protected override void OnDisable()
    {
        if (_upgrade is not null)
        {
            // Hidden while the earned level waited: pay it now; the buttons are set again when the card shows.
            _upgrade = null;
            GrantRewardedLevel(shown: false);
        }

        _whileEnabled?.RemoveAll();
    }

    private IEnumerator<Wait> RewardedUpgrade()
    {
        CoinManager.Required.SpendGold(0);
        _upgradeButton.SetInteractable(false);
        _upgradeButtonWithAd.SetInteractable(false);
        yield return Wait.RealSeconds(RewardDelay);
        _upgrade = null;
        GrantRewardedLevel(shown: true);
    }

    private void GrantRewardedLevel(bool shown)
    {
        if (shown)
        {
            _audioSource?.Play();
        }

        RaiseLevel(Card.Gun);
        EventManager.OnSelectWeapon.Invoke(Card.Index);
        if (shown)
        {
            PriceControl(CoinManager.Required.Gold);
        }

        Send("W_Upgrade_WithRewarded_");
    }

    /// <summary>One level up: the card's rows and this button refresh, and the soldier takes the range again.</summary>
    private static void RaiseLevel(GunData gun)
    {
        gun.Level = 1;
        gun.onGunUpgrade.Invoke(gun);
        EventManager.OnSetWeaponDistance.Invoke();
    }

    private void Send(string prefix)
    {
        var gun = Card.Gun;
        string level = gun.Level.ToString(CultureInfo.InvariantCulture);
        string name = prefix + gun.gunName + "_L_" + level;
        FirebaseManager.SendEvent(name, level);
        FirebaseManager.SendEvent(name + "_" + LevelManager.GetCurrentCityName(), level);
    }

    private void ShowMax()
    {
        _buttonText?.GameObject.SetActive(false);
        _maxText?.GameObject.SetActive(true);
        _upgradeButton.SetInteractable(false);
        _goldText?.GameObject.SetActive(false);
        _upgradeButtonWithAd.Show(false);
        _upgradeButton.Show(true);
    }

}
