using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The screen that ends a lost fight: 2 s after the fail it pauses the game and offers a revive for a rewarded
/// ad (while revives remain for this load of the scene and an ad is ready; never after the home base fell) or
/// try-again, which pays 20 gold and reloads the game scene.
/// </summary>
public sealed class FailPanel : Component
{
    public const int TryAgainGold = 20;
    public const int GameScene = 1;

    public Button? _failButton;
    public Button? _retryButton;
    public GameObject? _retryArea;
    public int _reviveCount;

    private AudioSource? _audioSource;
    private Listeners? _sinceStart;
    private Listeners? _whileWaitingForInterstitial;
    private bool _opening;

    /// <summary>On the fail: one opening per loss, even when the soldier and the base fall together.</summary>
    public void SetPanel()
    {
        if (_opening || Panel.ActiveSelf)
        {
            return;
        }

        _opening = true;
        FirebaseManager.CityStateEvent("Fail_Level_" + LevelManager.GetCurrentCityName(), LevelManager.GetCurrentCityName());
        StartCoroutine(ShowPanel());
    }

    public IEnumerator<Wait> ShowPanel()
    {
        yield return Wait.Seconds(1f);
        _audioSource?.Play();
        yield return Wait.Seconds(1f);
        Time.TimeScale = 0f;
        if (RemoteValues.GetInsterstitialState())
        {
            ListenForInterstitial(true);
        }
        else
        {
            ListenForInterstitial(false);
            AdControl.OnShowInterstitial.Invoke(GameObject);
        }

        Panel.SetActive(true);
        _retryArea?.SetActive(ReviveControl() && AdRequest.IsReady);
        _opening = false;
    }

    /// <summary>Revives remain for this load of the scene.</summary>
    public bool ReviveControl() => _reviveCount < RemoteValues.GetReviveCount();

    /// <summary>The home base fell: no revive for the rest of this scene (the count past the remote one saturates, never wrapping below it).</summary>
    public void CloseRevive() => _reviveCount = StoredValue.Plus(RemoteValues.GetReviveCount(), 1);

    public void ShowRewardedAd()
    {
        // The ad may have gone since the panel opened: then withdraw the offer and leave try-again usable.
        if (!AdRequest.IsReady)
        {
            _retryArea?.SetActive(false);
            return;
        }

        SetButtons(false);
        _reviveCount++;
        Ad.Ask();
        FirebaseManager.SendEvent("Rewarded_Retry", "1");
        FirebaseManager.SendEvent("Rewarded_Retry_" + LevelManager.GetCurrentCityName(), LevelManager.GetCurrentCityName());
    }

    public void GetRewardedResult(GameObject requester, bool rewarded)
    {
        if (!Ad.IsMine(requester))
        {
            return;
        }

        if (rewarded)
        {
            EarnRetry();
        }
        else if (_failButton is not null)
        {
            _failButton.Interactable = true;
        }
    }

    public void EarnRetry()
    {
        SetButtons(false);
        StartCoroutine(Revive());
    }

    /// <summary>Try again: 20 gold at once, then the reload.</summary>
    public void EarnCoin()
    {
        SetButtons(false);
        EventManager.OnEarnWinGold.Invoke();
        CoinManager.Required.EarnGoldWithNatives(TryAgainGold);
        StartCoroutine(TryAgain());
    }

    public IEnumerator<Wait> TryAgain()
    {
        yield return Wait.RealSeconds(1.5f);
        World.Tweens.CompleteAll();
        Panel.SetActive(false);
        EventManager.OnTry.Invoke();
        yield return Wait.RealSeconds(0.2f);
        if (ApplovinControl.IsInitialized && Ads?.ISReadyIS() == true && RemoteValues.GetInsterstitialState())
        {
            // Joined here too: the remote switch may have changed while the panel was open.
            ListenForInterstitial(true);
            AdControl.OnShowInterstitial.Invoke(GameObject);
            yield break;
        }

        Time.TimeScale = 1f;
        World.Scenes.LoadSceneAsync(GameScene);
    }

    public void GetInterstitialResult(GameObject requester)
    {
        if (ReferenceEquals(requester, GameObject))
        {
            World.Scenes.LoadSceneAsync(GameScene);
        }
    }

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { EventManager.OnFail, SetPanel },
            { EventManager.OnBaseFail, CloseRevive },
            { AdControl.OnGetRewardedResult, GetRewardedResult },
            { _failButton?.OnClick, EarnCoin },
            { _retryButton?.OnClick, ShowRewardedAd },
        }).AddAll();
    }

    protected override void OnDisable()
    {
        _sinceStart?.RemoveAll();
        ListenForInterstitial(false);
        Time.TimeScale = 1f;
    }

    private IEnumerator<Wait> Revive()
    {
        yield return Wait.RealSeconds(0.5f);
        Panel.SetActive(false);
        SetButtons(true);
        Time.TimeScale = 1f;
        EventManager.OnRetry.Invoke();
    }

    private void ListenForInterstitial(bool listen)
    {
        _whileWaitingForInterstitial ??= new() { { AdControl.OnCloseInsterstial, GetInterstitialResult } };
        if (listen)
        {
            _whileWaitingForInterstitial.AddAll();
        }
        else
        {
            _whileWaitingForInterstitial.RemoveAll();
        }
    }

    private void SetButtons(bool interactable)
    {
        if (_failButton is not null)
        {
            _failButton.Interactable = interactable;
        }

        if (_retryButton is not null)
        {
            _retryButton.Interactable = interactable;
        }
    }

    private GameObject Panel => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : throw new InvalidOperationException($"The fail panel '{Name}' has no panel to show.");

    private static RemoteConfigManager RemoteValues => RemoteConfigManager.Required;

    private static ApplovinControl? Ads => ApplovinControl.instance;

    private AdRequest Ad => new(GameObject);
}
