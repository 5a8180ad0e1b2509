/*
 * Plays ten purchases and claims on the game scene and checks each commit the game makes on the
 * way, since a kill leaves the store as the last commit had it. A case supplies a started pilot,
 * the act, a ledger and a test for the thing bought; the ledger is a sum that stays level only if
 * price and goods move in one commit. The game writes through a commit log over one shared store,
 * while the test reads that store directly. A second test reloads the scene halfway through paying
 * for a base level and follows the gold to the end.
 */
using System.Globalization;
using Conquest.Engine;
using Conquest.Game.Tests.Market;
using Conquest.Game.Tests.Upgrade;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>
/// Every place that spends and stores what the spend buys, played on the real game scene over a store that keeps
/// what each commit left: a run killed at any of them keeps the price and what it bought together, or neither.
/// </summary>
public sealed class KilledPurchaseTests : IDisposable
{
    /// <summary>
    /// Starts the games of the two cases that need a rewarded ad; the other games come from Start
    /// and are kept in _games.
    /// </summary>
    private readonly AdStandIns _standIns = new();
    private readonly List<IDisposable> _games = [];

    /// <summary>
    /// The names must match the arms of the switch in the test. The base level has no arm of its
    /// own and is played by the discard arm, so a misspelt name would play that case too.
    /// </summary>
    public static TheoryData<string> Purchases =>
    [
        "free daily gold", "daily gold for an ad", "the coin offer", "a gun unlocked with money", "a gun level with gold",
        "a character level with gold", "nukes with gold", "a turret paid coin by coin", "a base level paid coin by coin",
        "the win gold a quit left owed",
    ];

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_kill_at_any_commit_keeps_the_price_and_what_it_buys_together_or_neither(string purchase)
    {
        var store = Stored();
        var log = new CommitLog(store);
        // The act sets it and the ledger reads the same captured variable, so the ledger gives a
        // true sum for a completed purchase only after the act has run.
        int amount = 0; // a price or a reward only the scene knows

        // A ledger takes a reward off once its claim is stored and adds a price back once the
        // goods are stored. Coin by coin payments add the part paid as well: with 30 paid in, 970
        // + 30 + 0 is 1000, and at the end the full price stands in for the part paid. The owed
        // win gold counts as held while its key exists, so there the thing made is the key's
        // absence.
        var (pilot, act, ledger, made) = purchase switch
        {
            "free daily gold" => Play(
                Start(store, log),
                pilot => amount = Claim<DailyFreeGold>(pilot, ad: false),
                s => Gold(s) - (amount * Has(s, MarketRig.ClaimKey<DailyFreeGold>())),
                s => s.HasKey(MarketRig.ClaimKey<DailyFreeGold>())),
            "daily gold for an ad" => Play(
                _standIns.Start(store, Through(log)).Pilot,
                pilot => amount = Claim<DailyGold>(pilot, ad: true),
                s => Gold(s) - (amount * Has(s, MarketRig.ClaimKey<DailyGold>())),
                s => s.HasKey(MarketRig.ClaimKey<DailyGold>())),
            "the coin offer" => Play(
                _standIns.Start(store, Through(log)).Pilot,
                pilot => amount = TakeOffer(pilot),
                s => Gold(s) - (amount * Has(s, StoredKeys.AdsCoinTimeKey)),
                s => s.HasKey(StoredKeys.AdsCoinTimeKey)),
            "a gun unlocked with money" => Play(
                Start(store, log),
                pilot => Panel(pilot, rig =>
                {
                    // Read before the tap, while the card still offers the unlock being bought.
                    amount = rig.Card("Uzi").Gun._unlockMoney;
                    rig.Pilot.Tap(rig.Unlock("Uzi")!.GetComponent<Button>()!);
                }),
                s => s.GetInt(CoinManager.MoneyKey) + (amount * s.GetInt(GunCanvasControl.StageKeyPrefix + "Uzi")),
                s => s.GetInt(GunCanvasControl.StageKeyPrefix + "Uzi") == 1),
            "a gun level with gold" => Play(
                Start(store, log),
                pilot => Panel(pilot, rig =>
                {
                    // Taken before the tap, so it is the price of the level being bought and not
                    // of a later one.
                    amount = rig.Card("Pistol").Gun.UpgradeInfo.gold;
                    rig.Pilot.Tap(rig.Upgrade("Pistol")._upgradeButton!);
                }),
                s => Gold(s) + (amount * s.GetInt("PistolData")),
                s => s.GetInt("PistolData") == 1),
            "a character level with gold" => Play(
                Start(store, log),
                pilot => Panel(pilot, rig =>
                {
                    // The price is measured instead of looked up: gold before the tap less gold
                    // after it. The ledger then shows whether a commit on the way held the spent
                    // gold without the level, or the level without the spending.
                    amount = Gold(pilot.Game.Preferences);
                    rig.Pilot.Tap(rig.Panel._upgradebutton!);
                    amount -= Gold(pilot.Game.Preferences);
                }),
                s => Gold(s) + (amount * s.GetInt("PlayerData")),
                s => s.GetInt("PlayerData") == 1),
            "nukes with gold" => Play(
                Ready(Start(store, log, nukesForGold: true, level: 2), pilot => ConquestLoopTests.OpenNext(pilot, 3)), // it shows from a city's start
                pilot =>
                {
                    // One purchase may add several nukes, so the ledger takes the sign of the
                    // count and adds the price back once, whatever the number.
                    amount = RemoteConfigManager.Required.GetNukeCost();
                    pilot.Tap(pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<NukeUIControlWithCoin>()).Single(c => c is not null)!._button!);
                },
                s => Gold(s) + (amount * Math.Sign(s.GetInt(NukeStock.CountKey))),
                s => s.GetInt(NukeStock.CountKey) > 0),
            "a turret paid coin by coin" => Play(
                Start(store, log),
                pilot =>
                {
                    // The slot's id is also its store key, where 1 means opened; that value ends
                    // the stand in the ring.
                    var slot = FirstSlot(pilot);
                    amount = slot.GetTurretData()!.openPiece;
                    Stand(pilot, slot.GetComponentInChildren<TurretOpenArea>()!.Transform.Position, () => store.GetInt(slot._id) == 1);
                },
                s => Gold(s) + s.GetInt(FirstSlotPaid) + (amount * s.GetInt(FirstSlotId)),
                s => s.GetInt(FirstSlotId) == 1),
            "the win gold a quit left owed" => Play(
                Start(Owed(store), log),
                pilot => pilot.RunUntil(() => !store.HasKey(LevelManager.WinOwedKey), 8f, "the owed win panel pays"),
                s => Gold(s) + (Conquest.Content.GameScene.WinGold[1] * Has(s, LevelManager.WinOwedKey)),
                s => !s.HasKey(LevelManager.WinOwedKey)),
            _ => Play(
                Start(store, log, baseLevel: 2),
                pilot =>
                {
                    // The run starts at base level 2, so the ledger's level less 2 is 0 before the
                    // purchase and 1 after it.
                    var area = BaseArea(pilot);
                    amount = area._piece;
                    Stand(pilot, area.Transform.Position, () => store.GetInt(BaseData.LevelKey) == 3);
                },
                s => Gold(s) + s.GetInt(BasePaid) + (amount * (s.GetInt(BaseData.LevelKey) - 2)),
                s => s.GetInt(BaseData.LevelKey) == 3),
        };

        // Copied after the start, because starting the game, and for the nukes opening the next
        // city, may already have changed the store.
        var before = CommitLog.Copy(store);
        // Drops what was committed while starting, so that only commits of the act are judged.
        log.Commits.Clear();
        act(pilot);

        // Without this a purchase already in the store would pass with nothing bought.
        Assert.False(made(before), "not made before");
        // Indexing from the end throws on an empty list, so an act that commits nothing fails here
        // too.
        Assert.True(made(log.Commits[^1]), "made");
        // For a claim of 60 on 1000 gold, a commit holding both gives 1060 - 60 = 1000, as before.
        // The gold alone would give 1060 and the claim alone 940, and either fails.
        Assert.All(log.Commits, kept => Assert.Equal(ledger(before), ledger(kept)));
        Assert.Empty(pilot.Game.Errors);
    }

    /// <summary>
    /// The test starts at base level 2 with 1000 gold, and rows[2] holds the price of going from
    /// level 2 to 3.
    /// </summary>
    [Fact]
    public void Gold_paid_into_a_ring_is_kept_by_a_restart_and_the_base_card_shows_each_new_level_whole()
    {
        var store = Stored();
        var pilot = Start(store, log: null, baseLevel: 2);
        var rows = pilot.Assets.Base.levelDatas;
        var area = BaseArea(pilot);
        Assert.Equal(rows[2].gold.ToString(CultureInfo.InvariantCulture), area._pieceText!.Value);

        pilot.WalkTo(area.Transform.Position, within: 0.8f);
        // At least 50, not exactly: coins may go on flowing until the scene is replaced, so the
        // checks below take the paid sum from the store.
        pilot.RunUntil(() => store.GetInt(BasePaid) >= 50, 4f, "50 gold are paid in");
        pilot.Reload();
        // The reload builds new objects, so the area found before it belongs to the old scene.
        area = BaseArea(pilot);
        // With 50 paid in, the ring asks for the price less 50 and the player holds 950.
        Assert.Equal(rows[2].gold - store.GetInt(BasePaid), int.Parse(area._pieceText!.Value, CultureInfo.InvariantCulture));
        Assert.Equal(1000 - store.GetInt(BasePaid), CoinManager.instance!.Gold);

        pilot.WalkTo(area.Transform.Position, within: 0.8f);
        pilot.RunUntil(() => store.GetInt(BaseData.LevelKey) == 3, 4f, "the base levels up");
        Assert.Equal(rows[3].gold.ToString(CultureInfo.InvariantCulture), area._pieceText.Value);
        // The two visits together cost one price, so the part paid before the reload is neither
        // lost nor charged again.
        Assert.Equal(1000 - rows[2].gold, CoinManager.instance!.Gold);
        // The paid key goes with the level it bought; left behind, it would count towards the next
        // one.
        Assert.False(store.HasKey(BasePaid));
        Assert.Empty(pilot.Game.Errors);
    }

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        _standIns.Dispose();
    }

    /// <summary>
    /// Holds the gold paid so far towards the next base level, apart from the level itself.
    /// </summary>
    private const string BasePaid = UpgradeBase.PaidKeyPrefix + BaseData.LevelKey;

    private const string FirstSlotId = "Turret_Arizona_1";

    private const string FirstSlotPaid = UpgradeBase.PaidKeyPrefix + FirstSlotId;

    /// <summary>
    /// The default matters for a store without the gold key, which counts as holding the starting
    /// gold and not zero.
    /// </summary>
    private static int Gold(MemoryPreferences s) => s.GetInt(CoinManager.GoldKey, CoinManager.DefaultGold);

    /// <summary>
    /// Turns a key's presence into a factor of 1 or 0, so a ledger can count an amount only when
    /// the key is there.
    /// </summary>
    private static int Has(MemoryPreferences s, string key) => s.HasKey(key) ? 1 : 0;

    /// <summary>
    /// Ignores the store it is handed and answers the log, so the log must have been built over the
    /// same store the game gets.
    /// </summary>
    private static Func<MemoryPreferences, IPreferences> Through(CommitLog log) => _ => log;

    /// <summary>A store after the first conquest, with gold and money to spend and the first-play guides done.</summary>
    private static MemoryPreferences Stored()
    {
        var store = new MemoryPreferences();
        store.SetInt(LevelManager.LevelKey, 1);
        store.SetString(LevelManager.CityKey, "Texas");
        store.SetInt(CoinManager.GoldKey, 1000);
        store.SetInt(CoinManager.MoneyKey, 100);
        store.SetInt(NukeStock.UsedKey, 1);
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        return store;
    }

    /// <summary>
    /// Gives the lambdas their delegate types: untyped lambdas in a bare tuple have none, and the
    /// switch arms would not compile.
    /// </summary>
    private static (Pilot, Action<Pilot>, Func<MemoryPreferences, int>, Func<MemoryPreferences, bool>) Play(
        Pilot pilot, Action<Pilot> act, Func<MemoryPreferences, int> ledger, Func<MemoryPreferences, bool> made) => (pilot, act, ledger, made);

    /// <summary>The store as a run leaves it that quit between Texas's flag and its win panel.</summary>
    private static MemoryPreferences Owed(MemoryPreferences store)
    {
        store.SetInt(LevelManager.WinOwedKey, 1);
        return store;
    }

    /// <summary>
    /// Runs as an argument of Play, so the preparation is over before the test copies the store and
    /// clears the log.
    /// </summary>
    private static Pilot Ready(Pilot pilot, Action<Pilot> play)
    {
        play(pilot);
        return pilot;
    }

    /// <summary>The scene on <paramref name="store"/>, at the stored level or at <paramref name="level"/> with the soldier in that city.</summary>
    private Pilot Start(MemoryPreferences store, CommitLog? log, bool nukesForGold = false, int baseLevel = 0, int? level = null)
    {
        // These values go straight into the store before the game exists, so they never show up
        // among the logged commits.
        store.SetInt(BaseData.LevelKey, baseLevel);
        if (level is { } conquered)
        {
            store.SetInt(LevelManager.LevelKey, conquered);
            // City, level and soldier position have to agree, so all come from the same index.
            store.SetString(LevelManager.CityKey, Conquest.Content.GameScene.Cities[conquered]);
            var inside = Conquest.Content.GameScene.CityCenter(conquered);
            store.SetFloat(MoveController.PositionXKey, inside.X);
            store.SetFloat(MoveController.PositionZKey, inside.Z);
        }

        var game = new GameFixture(store, through: log is null ? null : Through(log));
        _games.Add(game);
        // The setting is written once the scene is built and before the rest of the landing time
        // runs; a later Reload does not write it again.
        return Pilot.Start(game, () => RemoteConfigManager.Required.remoteConfigData!["NUKE_WITH_COIN"] = nukesForGold);
    }

    /// <summary>Claims the bonus in the market; answers its amount.</summary>
    private static int Claim<T>(Pilot pilot, bool ad)
        where T : DailyBonusControl
    {
        var market = ConquestLoopTests.Find<StoreControl>(pilot);
        var bonus = MarketEndToEndTests.Bonus<T>(market);
        pilot.Tap(market._storeButton!);
        pilot.RunUntil(() => bonus._addButton!.Interactable, 3f, $"{bonus.Name} can be claimed");
        pilot.Tap(bonus._addButton!);
        // An ad bonus is paid when the reward is collected, so the ad has to be watched to its end
        // before the amount is of use.
        if (ad)
        {
            MarketEndToEndTests.Watch(pilot);
        }

        return bonus._amount;
    }

    private static int TakeOffer(Pilot pilot)
    {
        var offer = MarketEndToEndTests.Offer(pilot);
        pilot.RunUntil(() => offer._panel!.ActiveSelf, AdsCoinButton.CheckSeconds, "the offer opens");
        // Read from the open panel before the tap, so it is the amount the player was promised.
        int offered = int.Parse(offer._coinCount!.Value, CultureInfo.InvariantCulture);
        pilot.Tap(offer._button!);
        MarketEndToEndTests.Watch(pilot);
        return offered;
    }

    private static void Panel(Pilot pilot, Action<UpgradeRig> buy)
    {
        var rig = UpgradeRig.Of(pilot);
        rig.Open();
        buy(rig);
    }

    /// <summary>Stands the soldier in the area at <paramref name="at"/> until what it sells is <paramref name="bought"/>.</summary>
    private static void Stand(Pilot pilot, System.Numerics.Vector3 at, Func<bool> bought)
    {
        // The walk ends 0.8 from the centre and the stick is let go; the price is then paid while
        // the world steps.
        pilot.WalkTo(at, within: 0.8f);
        pilot.RunUntil(bought, 6f, "the area's price is paid");
    }

    /// <summary>
    /// Looks only under the first child of the levels, and Single fails the test if the id is
    /// missing there or used twice.
    /// </summary>
    private static TurretSaveManager FirstSlot(Pilot pilot) =>
        pilot.Levels.Transform.GetChild(0).GetComponentsInChildren<TurretSaveManager>().Single(s => s._id == FirstSlotId);

    private static BaseUpgradeArea BaseArea(Pilot pilot) => BaseControl.instance!.GetComponentInChildren<BaseUpgradeArea>()!;
}
