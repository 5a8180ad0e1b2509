using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The HUD's nuke button in its gold variant, switched on by the ad variant's start when "NUKE_WITH_COIN" is on
/// (it starts disabled in the scene): an empty stock shows the gold badge with the price, and a press buys
/// "NUKE_COUNT" nukes for "NUKE_COIN_COUNT" gold, or opens the market when gold is short. It leaves the button as
/// the scene has it until the first city start, strike, win or grant.
/// </summary>
/// <remarks>
/// The price shown is written again whenever the gold badge shows and when remote values arrive, so it is
/// always the price a press charges.
/// </remarks>
public sealed class NukeUIControlWithCoin : Component
{
    /// <summary>Grant n nukes (the daily nuke bonus), raised before the ad variant's; heard only by the running variant.</summary>
    public static readonly GameEvent<int> OnSetNuke = new();

    public const string StoreOrigin = "Nuke";

    public Button? _button;

    public Text? _nukeCountText;

    /// <summary>The gold badge with the price: shown with an empty stock.</summary>
    public GameObject? _coinArea;

    public Text? _costText;

    /// <summary>Nukes were granted in this load of the scene: the minimum level no longer hides the button.</summary>
    public bool _isBuy;

    private Listeners? _sinceStart;

    private static int Stock => NukeStock.Count;

    public void SendNuke()
    {
        if (!NukeStock.TryLaunch(out int stock))
        {
            BuyNuke();
            return;
        }

        CloseNuke();
        SetNukeCount(stock);
        if (stock == 0)
        {
            NukeStock.Show(_nukeCountText, false);
            ShowCoinArea();
        }

        NukeStock.SendEvent();
    }

    public void OpenNuke()
    {
        if (NukeStock.BelowMinimum(_isBuy))
        {
            return;
        }

        NukeStock.Show(_button, true);
        int stock = Stock;
        if (stock <= 0)
        {
            ShowCoinArea();
            return;
        }

        NukeStock.Show(_coinArea, false);
        NukeStock.ShowCount(_nukeCountText, stock);
    }

    public void CloseNuke() => NukeStock.Show(_button, false);

    /// <summary>Pays for "NUKE_COUNT" nukes when gold allows; else the market opens.</summary>
    public void BuyNuke()
    {
        var remote = RemoteConfigManager.Required;
        int price = remote.GetNukeCost();
        var coins = CoinManager.Required;
        if (coins.Gold >= price)
        {
            // The nukes and their price in one commit: a kill keeps both or neither.
            using (World.Preferences.Batch())
            {
                SetNukeCount(remote.GetNukeCount());
                coins.SpendGold(price);
            }

            NukeStock.Show(_coinArea, false);
            return;
        }

        EventManager.OnOpenStore.Invoke(StoreOrigin);
    }

    /// <summary>A grant: added to the stock (which stops at its top instead of wrapping), and the button shown whatever the level or a falling bomb.</summary>
    public void BuyNuke(int count)
    {
        Log.Info($"Nukes granted: {count}");
        NukeStock.MarkUsed();
        SetNukeCount(StoredValue.Plus(Stock, count));
        NukeStock.Show(_coinArea, false);
        _isBuy = true;
        NukeStock.Show(_button, true);
    }

    public void SetNukeCount(int count)
    {
        NukeStock.Count = count;
        NukeStock.ShowCount(_nukeCountText, count);
    }

    public void InitializeRewardedAds() =>
        (_sinceStart ??= new()
        {
            { EventManager.OnCompletedNuke, OpenNuke },
            { EventManager.OnStartNextLevel, OpenNuke },
            { EventManager.OnWin, CloseNuke },
            { EventManager.OnUpdateRemoteConfig, WritePrice },
            { OnSetNuke, BuyNuke },
        }).AddAll();

    /// <summary>The price a press charges now.</summary>
    public void WritePrice()
    {
        if (_costText is not null)
        {
            _costText.Value = RemoteConfigManager.Required.GetNukeCost().ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        if (!NukeStock.Used)
        {
            SetNukeCount(1);
        }

        WritePrice();
        _button?.OnClick.AddListener(SendNuke);
        InitializeRewardedAds();
    }

    // Joined only at start: a variant disabled and enabled again stays deaf.
    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private void ShowCoinArea()
    {
        WritePrice();
        NukeStock.Show(_coinArea, true);
    }
}
