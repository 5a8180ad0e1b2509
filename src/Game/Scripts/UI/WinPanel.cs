using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The screen that closes a conquered city: it pays the city's win gold (without pausing the game), offers a
/// rewarded ad for the amount a small mini-game freezes at, and lets play go on, or ends the game after the last
/// city.
/// </summary>
public sealed class WinPanel : Component
{
    public Button? _nextButton;
    public GameObject? _adArea;
    public Button? _adButton;
    public Text? _coinText;
    public MiniGameAmountControl? _miniGameAmountControl;

    private AudioSource? _audioSource;
    private Listeners? _sinceStart;

    public void SetPanel()
    {
        _adArea?.SetActive(AdRequest.IsReady);
        StartCoroutine(ShowPanel());
    }

    public IEnumerator<Wait> ShowPanel()
    {
        if (Ads?.ISReadyIS() == true && !InterstitialOnClose)
        {
            AdControl.OnShowInterstitial.Invoke(GameObject);
        }

        yield return Wait.Seconds(1.5f);
        SetButtons(false);
        _audioSource?.Play();
        Panel.SetActive(true);
        int gold = WinGold();
        if (_coinText is not null)
        {
            _coinText.Value = gold.ToString(CultureInfo.InvariantCulture);
        }

        yield return Wait.Seconds(0.5f);

        // The gold and the end of what the win owes in one commit: a kill between them would pay it again.
        using (World.Preferences.Batch())
        {
            CoinManager.Required.EarnGoldWithNatives(gold);
            LevelManager.Required.WinPaid();
        }

        EventManager.OnEarnWinGold.Invoke();
        yield return Wait.Seconds(2f);
        SetButtons(true);
    }

    /// <summary>
    /// The gold of the city just conquered, from the level manager's table at the stored level; a level the table
    /// does not reach pays its last entry, so the panel never sticks.
    /// </summary>
    public static int WinGold()
    {
        if (LevelManager.instance is not { levelWinCoins: { Length: > 0 } coins } levels)
        {
            return 0;
        }

        return coins[Math.Clamp(levels.Level, 0, coins.Length - 1)];
    }

    public void ShowRewarded()
    {
        Ad.Ask();
        FirebaseManager.SendEvent("Win_Rewarded", "1");
        FirebaseManager.SendEvent("Win_Rewarded_" + LevelManager.GetCurrentCityName(), "1");
    }

    public void GetRewardedResult(GameObject requester, bool rewarded)
    {
        if (!Ad.IsMine(requester))
        {
            return;
        }

        SetButtons(false);
        if (rewarded)
        {
            StartCoroutine(EarnAdCoins());
        }
        else
        {
            ClosePanel();
        }
    }

    public IEnumerator<Wait> EarnAdCoins()
    {
        yield return Wait.Seconds(1f);
        EventManager.OnEarnWinGold.Invoke();
        yield return Wait.Seconds(1f);
        CoinManager.Required.EarnGoldWithBuy(_miniGameAmountControl?._amounResult ?? 0);
        yield return Wait.Seconds(1f);
        ClosePanel();
    }

    /// <summary>Play goes on, or after the last city the game ends and starts over.</summary>
    public void ClosePanel()
    {
        var levels = LevelManager.Required;
        if (levels.IsLastCity)
        {
            levels.ResetGame();
            if (_nextButton is not null)
            {
                _nextButton.Interactable = false;
            }

            _adArea?.SetActive(false);
            FirebaseManager.SendEvent("Game_Completed", "1");
            return;
        }

        Panel.SetActive(false);
        SetButtons(true);
        _adArea?.SetActive(false);
        EventManager.OnContinue.Invoke();
        if (Ads?.ISReadyIS() == true && InterstitialOnClose)
        {
            AdControl.OnShowInterstitial.Invoke(GameObject);
        }
    }

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { EventManager.OnShowWinPanel, SetPanel },
            { _nextButton?.OnClick, ClosePanel },
            { _adButton?.OnClick, ShowRewarded },
            { AdControl.OnGetRewardedResult, GetRewardedResult },
        }).AddAll();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private void SetButtons(bool interactable)
    {
        if (_nextButton is not null)
        {
            _nextButton.Interactable = interactable;
        }

        if (_adButton is not null)
        {
            _adButton.Interactable = interactable;
        }
    }

    private static bool InterstitialOnClose => RemoteConfigManager.instance?.GetInsterstitialState() == true;

    private static ApplovinControl? Ads => ApplovinControl.instance;

    private AdRequest Ad => new(GameObject);

    private GameObject Panel => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : throw new InvalidOperationException($"The win panel '{Name}' has no panel to show.");
}
