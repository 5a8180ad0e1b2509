using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The character upgrade panel: buys the next character level with the gold of the current row, or for a
/// rewarded ad when gold is short and an ad is ready. Past the first level-up, a level can be bought only up to
/// the number that rank has unlocked. Open, it sits on the back-key stack (play is paused) and refreshes on every
/// gold change, with the ad hub's load report, after every level-up and after a failed ad.
///
/// An earned reward is always paid: if the panel is closed (the back key, the close control) during the half
/// second the rewarded level-up waits, the disable hook raises the level instead.
/// </summary>
public sealed class UpgradeCharacterPanel : Component
{
    public const string UpgradeKey = "UPGRADE";
    public const float DimmedAlpha = 0.1f;
    public const float RewardDelay = 0.5f;

    public Button? _upgradebutton;
    public Button? _upgradebuttonRewarded;

    /// <summary>The panel's opener, made interactable again when the panel closes.</summary>
    public Button? _panelButton;

    public CanvasGroup? _canvasGroup;
    public Text? _upgradeText;
    public GameObject? _maxText;
    public GameObject? _upgradableArea;
    public PlayerData? _playerData;
    public AudioSource? _shopAudio;
    public AudioSource? _closeAudio;

    /// <summary>The localised word of the price line.</summary>
    public LocalizedString? localizedString;

    private AudioSource? _audioSource;
    private FontData? _fontData;
    private Routine? _levelUp;
    private bool _isOpen;
    private Listeners? _whileEnabled;
    private Listeners? _whileOpen;

    private int Level => Data.Level;

    private int Cost => Data.CurrentInfo.upgradeCost;

    private bool IsLastLevel => Level >= Data.levelDatas.Count - 1;

    private AdRequest Ad => new(GameObject);

    public void OpenPanel()
    {
        BackKeyManager.Required.SetUI(GameObject);
        _isOpen = true;
        GameObject.SetActive(true);
        Play(_shopAudio);
        EventManager.OnChangeUpgradePanel.Invoke(true);
        Time.TimeScale = 0f;
        FirebaseManager.SendEvent("O_Upgrade_Panel_" + LevelManager.GetCurrentCityName(), "1");
    }

    /// <summary>Closes the panel once, whichever way it goes: the close control, the back key or a deactivation.</summary>
    public void ClosePanel()
    {
        if (!_isOpen)
        {
            return;
        }

        _isOpen = false;
        BackKeyManager.instance?.RemoveUI(GameObject);
        if (_panelButton is not null)
        {
            _panelButton.Interactable = true;
        }

        Play(_closeAudio);
        GameObject.SetActive(false);
        EventManager.OnChangeUpgradePanel.Invoke(false);
        _whileOpen?.RemoveAll();
    }

    /// <summary>Buys the next level with gold; the button is offered only while the level may be bought.</summary>
    public void UpgradeCharacter()
    {
        // The price and the level in one commit: a kill keeps both or neither.
        using (World.Preferences.Batch())
        {
            CoinManager.Required.SpendGold(Cost);
            RaiseLevel();
        }

        UpgradeableControl(true);
        Play(_audioSource);
        SendEvent();
    }

    public void ShowRewardedToUpgradeCharacter() => Ad.Ask();

    public void SetRewardedResult(GameObject target, bool rewarded)
    {
        if (!Ad.IsMine(target))
        {
            return;
        }

        if (rewarded)
        {
            _levelUp = StartCoroutine(RewardedLevelUp());
        }
        else if (_levelUp is null)
        {
            UpgradeableControl(false);
        }
    }

    /// <summary>Shows the gold button, the ad button, the dimmed panel or the max state, as the level allows.</summary>
    public void UpgradeableControl(bool loaded)
    {
        _upgradebutton.Show(true);
        _upgradebuttonRewarded.Show(false);
        if (IsLastLevel)
        {
            _upgradebutton.SetInteractable(false);
            _maxText?.SetActive(true);
            _upgradableArea?.SetActive(false);
            return;
        }

        if (_upgradeText is not null)
        {
            string word = localizedString is null ? string.Empty : World.Localization.GetString(localizedString) ?? string.Empty;
            _upgradeText.Value = string.Format(CultureInfo.CurrentCulture, "{0} : {1} ", word, Cost);
            LocalizedText.ApplyStyle(_upgradeText, _fontData);
        }

        var rank = RankManager.instance;
        if (Level == 0 || rank is null || Level < rank.CollectedUpgradeLevel)
        {
            if (CoinManager.Required.Gold >= Cost)
            {
                SetAlpha(1f);
                _upgradebutton.SetInteractable(true);
                return;
            }

            if (AdRequest.IsReady)
            {
                _upgradebutton.Show(false);
                _upgradebuttonRewarded.SetInteractable(true);
                _upgradebuttonRewarded.Show(true);
                return;
            }
        }

        _upgradebutton.SetInteractable(false);
        SetAlpha(DimmedAlpha);
    }

    /// <summary>A gold change (the new gold is not needed): refresh.</summary>
    public void Control(int gold) => UpgradeableControl(false);

    /// <summary>The gold level-up's analytics, with the new level.</summary>
    public void SendEvent()
    {
        string level = Level.ToString(CultureInfo.InvariantCulture);
        FirebaseManager.SendEvent("Player_Upgrade_" + LevelManager.GetCurrentCityName(), level);
        FirebaseManager.SendEvent("Player_Upgrade_Level_" + level, level);
    }

    protected override void Awake()
    {
        _fontData = World.Resources.Load<FontData>(FontData.ResourceName);
        localizedString = new LocalizedString(LocalizedText.Table, UpgradeKey);
        _audioSource = GetComponent<AudioSource>();
        // The buttons live inside the panel, so their listeners last as long as it does.
        _upgradebutton?.OnClick.AddListener(UpgradeCharacter);
        _upgradebuttonRewarded?.OnClick.AddListener(ShowRewardedToUpgradeCharacter);
    }

    protected override void OnEnable()
    {
        UpgradeableControl(false);
        (_whileOpen ??= new() { { () => CoinManager.instance?.OnChangeGold, Control } }).AddAll();
        (_whileEnabled ??= new() { { AdControl.OnLoadRewarded, UpgradeableControl }, { AdControl.OnGetRewardedResult, SetRewardedResult } }).AddAll();
    }

    protected override void OnDisable()
    {
        if (_levelUp is not null)
        {
            // Closed while the earned level waited: pay it now; the panel refreshes when it opens again.
            _levelUp = null;
            GrantRewardedLevel(refresh: false);
        }

        ClosePanel();
        _whileEnabled?.RemoveAll();
    }

    private IEnumerator<Wait> RewardedLevelUp()
    {
        _upgradebutton.SetInteractable(false);
        _upgradebuttonRewarded.SetInteractable(false);
        yield return Wait.RealSeconds(RewardDelay);
        _levelUp = null;
        GrantRewardedLevel(refresh: true);
    }

    private void GrantRewardedLevel(bool refresh)
    {
        RaiseLevel();
        if (refresh)
        {
            UpgradeableControl(true);
            Play(_audioSource);
        }

        string level = Level.ToString(CultureInfo.InvariantCulture);
        FirebaseManager.SendEvent("Player_Upgrade_Rewarded" + LevelManager.GetCurrentCityName(), level);
        FirebaseManager.SendEvent("Player_Upgrade_Level_Rewarded_" + level, level);
    }

    /// <summary>Stores the next level, then tells the listeners the level before it.</summary>
    private void RaiseLevel()
    {
        var data = Data;
        int old = data.Level;
        data.Level = old + 1;
        data.onPlayerLevelUpdate.Invoke(old);
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = alpha;
        }
    }


    // A closing sound plays from a source outside the panel; one that is not active is skipped rather than refused.
    private static void Play(AudioSource? source)
    {
        if (source is { IsActiveAndEnabled: true })
        {
            source.Play();
        }
    }

    private PlayerData Data => _playerData ?? throw new InvalidOperationException($"The upgrade panel '{Name}' has no player data.");
}
