using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.SDKS;

namespace Conquest.Game.Tests.Market;

/// <summary>
/// The content's market and coin offer over bare managers (stored level, coins, back-key stack, an ad service
/// whose readiness the test sets), with this run's remote values applied, the content's texts in English and
/// the fixture's fake clock. The content's resources are not installed, so there is no "FontData". The market
/// holds the game's daily bonuses unless the rig is given other rows.
/// </summary>
internal sealed class MarketRig : IDisposable
{
    public MarketRig(int level = 1, bool ready = false, Action<GameFixture>? before = null, IReadOnlyList<DailyBonus>? bonuses = null)
    {
        Game.World.Localization.AddLocale("English (en)", "en");
        Game.World.Localization.LoadTables(File.ReadAllText(Path.Combine(GameAssets.DefaultDirectory, "strings.json")));
        Game.World.Step(0.02f); // the remote table
        Game.Preferences.SetInt(LevelManager.LevelKey, level);
        before?.Invoke(Game);
        Game.Spawn<LevelManager>("levels", l => l.Enabled = false);
        Coins = Game.World.CreateObject("coins").AddComponent<CoinManager>();
        Keys = Game.World.CreateObject("keys").AddComponent<BackKeyManager>();
        Ads = Game.Spawn<SwitchAds>("ads");
        Ads.Ready = ready;
        var scene = Game.World.Scenes.ActiveScene;
        Store = Conquest.Content.Market.Build(scene, bonuses);
        Offer = Conquest.Content.Market.CoinOffer(scene);
        AdControl.OnShowRewarded.AddListener(Requests.Add);
        Game.World.Step(0.02f);
    }

    public GameFixture Game { get; } = new();

    /// <summary>The stored key of the last claim of the daily bonus of class <typeparamref name="T"/>.</summary>
    public static string ClaimKey<T>()
        where T : DailyBonusControl => DailyBonuses.All.Single(b => b.Class == typeof(T)).HasKey;

    public CoinManager Coins { get; }

    public BackKeyManager Keys { get; }

    public SwitchAds Ads { get; }

    public StoreControl Store { get; }

    public AdsCoinButton Offer { get; }

    /// <summary>The rewarded ads asked for, by requester.</summary>
    public List<GameObject> Requests { get; } = [];

    public GameObject Panel => Store._marketPanel!;

    public bool Badge => Store._dailyIcon!.ActiveSelf;

    public bool OfferShown => Offer._panel!.ActiveSelf;

    public T Bonus<T>()
        where T : DailyBonusControl => Panel.GetComponentInChildren<T>(includeInactive: true)!;

    public DailyBonusControl[] Bonuses => Panel.GetComponentsInChildren<DailyBonusControl>(includeInactive: true);

    public void Open(string origin = MarketButton.Origin) => EventManager.OnOpenStore.Invoke(origin);

    /// <summary>A tap on the bonus's button, which only a usable button answers.</summary>
    public void Tap(DailyBonusControl bonus)
    {
        Assert.True(bonus._addButton!.IsInteractableInHierarchy, $"{bonus.Name}'s button is usable");
        bonus._addButton.OnClick.Invoke();
    }

    /// <summary>The ad hub's answer to the last request.</summary>
    public void Answer(bool rewarded) => AdControl.OnGetRewardedResult.Invoke(Requests[^1], rewarded);

    public void Run(float seconds) => Game.Run(seconds);

    public IEnumerable<string> Warnings(string about) =>
        Game.World.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(about, StringComparison.Ordinal)).Select(e => e.Message);

    public void Dispose() => Game.Dispose();
}
