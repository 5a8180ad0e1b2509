using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The HUD's nuke button, refilled by a rewarded ad: a press launches one nuke from the stock, or with an empty
/// stock asks for a rewarded ad, which pays "NUKE_COUNT" nukes. It hides while a city is won and while a bomb
/// falls, and shows only from "NUKE_MIN_LEVEL" conquered cities on, unless nukes were granted in this load of
/// the scene. Its visibility is worked out again at every rewarded-ad load report, so the button first shows
/// with the first report (or the next city's start). With the remote switch "NUKE_WITH_COIN" on, its start hands
/// over to the gold variant and it never listens.
/// </summary>
public sealed class NukeUIControlWithAd : Component
{
    /// <summary>Grant n nukes (the daily nuke bonus); heard only by the running variant.</summary>
    public static readonly GameEvent<int> OnSetNuke = new();

    public Button? _button;

    /// <summary>The stock, as the count followed by "X".</summary>
    public Text? _nukeCountText;

    /// <summary>The ad badge: an empty stock and a rewarded ad ready.</summary>
    public GameObject? _adArea;

    public NukeUIControlWithCoin? _controlWithCoin;

    /// <summary>Hidden after a win or a launch, until a bomb strikes, a city opens or nukes are granted.</summary>
    public bool _isClosed;

    /// <summary>Nukes were granted in this load of the scene: the minimum level no longer hides the button.</summary>
    public bool _isBuy;

    private Listeners? _sinceStart;

    private static int Stock => NukeStock.Count;

    private AdRequest Ad => new(GameObject);

    public void SendNuke()
    {
        if (!NukeStock.TryLaunch(out int stock))
        {
            ShowRewarded();
            return;
        }

        CloseNuke();
        SetNukeCount(stock);
        if (stock == 0)
        {
            NukeStock.Show(_button, false);
            RewardedControl(false);
        }

        NukeStock.SendEvent();
    }

    public void OpenNuke()
    {
        _isClosed = false;
        RewardedControl(false);
    }

    public void CloseNuke()
    {
        _isClosed = true;
        NukeStock.Show(_button, false);
    }

    /// <summary>A grant: added to the stock (which stops at its top instead of wrapping), and the button reopened whatever the level or a falling bomb.</summary>
    public void BuyNuke(int count)
    {
        Log.Info($"Nukes granted: {count}");
        NukeStock.MarkUsed();
        _isBuy = true;
        SetNukeCount(StoredValue.Plus(Stock, count));
        _isClosed = false;
        RewardedControl(false);
    }

    /// <summary>Works out whether the button shows, and how; the reported value is not used.</summary>
    public void RewardedControl(bool loaded)
    {
        try
        {
            NukeStock.Show(_button, false);
            NukeStock.Show(_adArea, false);
            if (LevelManager.instance is null || RemoteConfigManager.instance is null || ApplovinControl.instance is null)
            {
                return;
            }

            if (NukeStock.BelowMinimum(_isBuy) || _isClosed)
            {
                return;
            }

            int stock = Stock;
            if (stock >= 1)
            {
                NukeStock.ShowCount(_nukeCountText, stock);
                NukeStock.Show(_button, true);
            }
            else if (AdRequest.IsReady)
            {
                NukeStock.Show(_adArea, true);
                NukeStock.Show(_nukeCountText, false);
                NukeStock.Show(_button, true);
            }
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    /// <summary>An empty stock's press: the ad when one may be shown now, else the button hides.</summary>
    public void ShowRewarded()
    {
        if (!Ad.AskWhenReady())
        {
            RewardedControl(false);
        }
    }

    /// <summary>The answer to this button's own ad: a reward fills the empty stock with "NUKE_COUNT".</summary>
    public void SetRewardedResult(GameObject target, bool rewarded)
    {
        if (!Ad.IsMine(target))
        {
            return;
        }

        if (rewarded)
        {
            SetNukeCount(RemoteConfigManager.Required.GetNukeCount());
        }

        RewardedControl(false);
    }

    public void SetNukeCount(int count)
    {
        NukeStock.Count = count;
        if (_nukeCountText is not null)
        {
            _nukeCountText.Value = NukeStock.Label(count);
        }
    }

    public void InitializeRewardedAds() =>
        (_sinceStart ??= new()
        {
            { EventManager.OnCompletedNuke, OpenNuke },
            { EventManager.OnStartNextLevel, OpenNuke },
            { EventManager.OnWin, CloseNuke },
            { AdControl.OnLoadRewarded, RewardedControl },
            { AdControl.OnGetRewardedResult, SetRewardedResult },
            { OnSetNuke, BuyNuke },
        }).AddAll();

    protected override void Start()
    {
        if (RemoteConfigManager.Required.IsNukeWithCoin())
        {
            if (_controlWithCoin is not null)
            {
                _controlWithCoin.Enabled = true;
            }

            Enabled = false;
            return;
        }

        if (!NukeStock.Used)
        {
            SetNukeCount(1);
        }

        _button?.OnClick.AddListener(SendNuke);
        InitializeRewardedAds();
    }

    // Joined only at start: a variant disabled and enabled again stays deaf.
    protected override void OnDisable() => _sinceStart?.RemoveAll();
}
