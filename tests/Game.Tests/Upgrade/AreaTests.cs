/*
 * Tests the areas that take gold to open a turret or to upgrade the home base. AreaRig supplies
 * the slot, the coin manager and a walker; a test moves the walker onto an area and runs frames,
 * during which the ring fills first, then gold is paid bit by bit, and the stored level rises once
 * the price is met. Outcomes are read from the preferences, the gold and the logged event names.
 * The base tests add the home base afterwards with rig.BaseArea.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.Tests.Turrets;

namespace Conquest.Game.Tests.Upgrade;

public class AreaTests
{
    /// <summary>
    /// Must equal the id AreaRig gives its slot. The stage is stored under it: 0 while unopened, 1
    /// once built.
    /// </summary>
    private const string Id = "Turret_Test_1";

    [Fact]
    public void With_the_pointer_held_no_payment_starts_but_one_running_goes_on()
    {
        using var game = new GameFixture();
        var rig = AreaRig.Build(game, gold: 100, openPiece: 30);
        rig.Pointer(held: true);
        rig.Stand();
        game.Run(2f);
        Assert.False(rig.Opening.IsPaying);
        Assert.Equal(100, rig.Gold);

        rig.Pointer(held: false);
        game.Run(0.5f);
        // IsPaying already covers the filling of the ring: half a second after entering, the ring
        // is only about half full and no gold has gone yet.
        Assert.True(rig.Opening.IsPaying);
        // The pointer matters only for the start. Held again from here, the payment still runs to
        // its end: 100 - 30 = 70.
        rig.Pointer(held: true);
        game.Run(2f);
        Assert.Equal(1, game.Preferences.GetInt(Id));
        Assert.Equal(70, rig.Gold);
    }

    [Fact]
    public void With_no_gold_the_area_waits_and_pays_from_the_step_after_gold_arrives()
    {
        using var game = new GameFixture();
        var rig = AreaRig.Build(game, gold: 0, openPiece: 5);
        rig.Stand();
        game.Run(2f);
        Assert.False(rig.Opening.IsPaying);

        // The walker is already inside, so the area has to notice the gold without a new entry. 10
        // - 5 leaves 5.
        CoinManager.instance!.Gold = 10;
        game.Run(1.5f);
        Assert.Equal(1, game.Preferences.GetInt(Id));
        Assert.Equal(5, rig.Gold);
    }

    [Fact]
    public void Leaving_at_12_of_30_keeps_what_was_paid_and_coming_back_refills_the_ring_and_pays_the_other_18()
    {
        using var game = new GameFixture();
        var rig = AreaRig.Build(game, gold: 100, openPiece: 30);
        rig.Stand();
        // Stops at the first frame where the count is exactly 12; a payment that jumped over 12
        // would fail here after 3 s. So far 100 - 12 = 88 is left, with 18 still to pay.
        rig.RunUntil(() => rig.Opening._paidPiece == 12, 3f);
        var ring = TurretUpdateManager.instance!.slider!;
        rig.Leave();
        game.World.Step(0.02f);
        Assert.Equal(0f, ring.FillAmount);
        Assert.Equal("18", rig.Opening._pieceText!.Value);
        Assert.Equal(88, rig.Gold);
        Assert.False(TurretUpdateManager.instance.sliderParent!.ActiveSelf);

        rig.Stand();
        // The ring fills again from empty before any more gold is taken, hence still 88.
        game.Run(0.5f);
        Assert.InRange(ring.FillAmount, 0.3f, 0.7f); // a new fill, from 0
        Assert.Equal(88, rig.Gold);
        rig.RunUntil(() => game.Preferences.GetInt(Id) == 1, 3f);
        // 30 in total over both visits. Charging the full price again would have left 58.
        Assert.Equal(70, rig.Gold);
        // One pair of events for the opening, not one for each visit.
        Assert.Equal(["Open_Turret_002", "Open_Turret_ARIZONA_002"], game.EventNames.Where(n => n.StartsWith("Open_Turret", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_price_of_0_builds_as_soon_as_the_ring_is_full()
    {
        using var game = new GameFixture();
        var rig = AreaRig.Build(game, gold: 10, openPiece: 0);
        rig.Stand();
        // The limit leaves time for the ring and little more; no gold is taken on the way.
        rig.RunUntil(() => game.Preferences.GetInt(Id) == 1, 1.3f);
        Assert.Equal(10, rig.Gold);
    }

    [Fact]
    public void An_area_disabled_during_a_payment_stops_it_and_the_gold_spent_stays_spent()
    {
        using var game = new GameFixture();
        var rig = AreaRig.Build(game, gold: 100, openPiece: 30);
        rig.Stand();
        rig.RunUntil(() => rig.Opening._paidPiece == 5, 3f);
        // Switches off the component in mid-payment. The 5 already paid are not refunded, and the
        // slot stays unopened.
        rig.Opening.Enabled = false;
        game.Run(2f);
        Assert.Equal(95, rig.Gold);
        Assert.Equal(0, game.Preferences.GetInt(Id));
    }

    [Fact]
    public void The_coin_sender_is_off_from_a_taken_flag_until_play_goes_on_and_makes_its_first_coin_when_it_has_none()
    {
        using var game = new GameFixture();
        var rig = AreaRig.Build(game, gold: 100, openPiece: 30);
        var sender = rig.Upgrader;
        EventManager.OnTakeFlag.Invoke();
        // With its collider off the sender is not detected, so standing in the area for 2 s costs
        // nothing.
        Assert.False(sender._collider!.Enabled);
        rig.Stand();
        game.Run(2f);
        Assert.Equal(100, rig.Gold);

        EventManager.OnContinue.Invoke();
        // The collider returns while the walker is already inside, and that alone has to start the
        // payment.
        Assert.True(sender._collider.Enabled);
        rig.RunUntil(() => rig.Opening._paidPiece > 0, 2f);
        Assert.True(sender.Transform.ChildCount > 0, "coins fly");
    }

    [Fact]
    public void The_base_area_levels_the_base_advancing_its_look_at_7_and_at_the_last_row_but_one_hides_and_stays_hidden_after_a_trip()
    {
        var store = new MemoryPreferences();
        // Stored before the game is created, so the base starts at level 6, one below the level at
        // which its look changes.
        store.SetInt(BaseData.LevelKey, 6);
        using var game = new GameFixture(store);
        var rig = AreaRig.Build(game, gold: 100, openPiece: 30);
        // Nine rows, 0 to 8, each priced at 3. Going from 6 to 8 takes two payments, 100 - 6 = 94,
        // and row 8 gives a health of 108.
        var data = new BaseData { Name = "TestBaseData", levelDatas = [.. Enumerable.Range(0, 9).Select(i => new BaseClass { health = 100f + i, gold = 3 })] };
        var (area, holder, looks) = rig.BaseArea(data);

        rig.Put(area.Transform.Position);
        rig.RunUntil(() => store.GetInt(BaseData.LevelKey) == 7, 3f);
        Assert.Equal(1, store.GetInt(looks._id));
        Assert.True(area.GameObject.ActiveSelf);
        // The walker has not moved: the second upgrade follows without leaving the area. Level 8
        // is the last row, so there is nothing left to buy and the area hides.
        rig.RunUntil(() => store.GetInt(BaseData.LevelKey) == 8, 3f);
        Assert.False(area.GameObject.ActiveSelf);
        Assert.Equal(94, rig.Gold);
        Assert.Equal(108f, BaseControl.instance!._currentHealth);
        Assert.Equal(["Base_Upgrade_ARIZONA_002", "Base_Upgrade_Level_7_002", "Base_Upgrade_ARIZONA_002", "Base_Upgrade_Level_8_002"], game.EventNames.Where(n => n.StartsWith("Base_Upgrade", StringComparison.Ordinal)));

        holder.SetActive(false); // packed for a trip, and unpacked at the next gate
        holder.SetActive(true);
        // Switched on by hand, as unpacking might do; the area has to hide itself again. The
        // walker still stands there, so level and gold also show that no payment slipped in.
        area.GameObject.SetActive(true);
        game.Run(2f);
        Assert.False(area.GameObject.ActiveSelf);
        Assert.Equal(8, store.GetInt(BaseData.LevelKey));
        Assert.Equal(94, rig.Gold);
    }

    [Fact]
    public void A_stored_base_level_past_the_rows_keeps_the_area_hidden_and_prices_from_the_last_row()
    {
        var store = new MemoryPreferences();
        using var game = new GameFixture(store);
        var rig = AreaRig.Build(game, gold: 1000, openPiece: 30);
        // Stored before the base is built, because the area works out its price and visibility at
        // its start.
        store.SetInt(BaseData.LevelKey, 40);
        var data = GameAssets.Load(GameAssets.DefaultDirectory).Base;
        var (area, _, _) = rig.BaseArea(data);

        Assert.False(area.GameObject.ActiveSelf);
        // Level 40 lies past the rows, so the price is read from the last one instead of an index
        // outside the list.
        Assert.Equal(data.levelDatas[^1].gold, area._piece);
        Assert.Equal(1000, rig.Gold);
    }
}
