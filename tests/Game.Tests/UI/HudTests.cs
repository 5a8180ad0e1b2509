/*
 * Checks the parts of the HUD that react to events and gold: the two opener buttons, the upgrade
 * badge and the minimap tiles. Every test stores its preferences first, starts a game through
 * Pilot and collects the components from the scene's roots, inactive ones included. It then raises
 * static events or changes the gold and looks at the result. Buttons and badge are asserted
 * straight after the change, while the tile animation needs time to run.
 */
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;

namespace Conquest.Game.Tests.UI;

public sealed class HudTests
{
    [Fact]
    public void Both_openers_grey_out_from_the_flag_until_play_continues_and_the_exit_dialogs_no_frees_them()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        var openers = Roots(pilot).SelectMany(o => o.GetComponentsInChildren<HudOpenerButton>(includeInactive: true)).Select(o => o._button!).ToList();
        // The count is checked first, because Assert.All passes on an empty list and would then
        // prove nothing.
        Assert.Equal(2, openers.Count);
        Assert.All(openers, b => Assert.True(b.Interactable));

        EventManager.OnTakeFlag.Invoke();
        Assert.All(openers, b => Assert.False(b.Interactable));

        var keys = BackKeyManager.instance!;
        keys.OpenExitUI();
        // Opening the exit dialog is no reason to free the openers: they stay grey until its No
        // button is pressed.
        Assert.All(openers, b => Assert.False(b.Interactable));
        game.World.Step(0.02f); // the dialog wires its buttons at its first showing
        keys.exitUI!.GetComponent<ExitPanelControl>()!._NoButton!.OnClick.Invoke();
        Assert.False(keys.exitUI.ActiveSelf);
        Assert.All(openers, b => Assert.True(b.Interactable)); // the last notice wins, even before the win panel's close

        // A second flag greys them again, so this time OnContinue alone has to free them.
        EventManager.OnTakeFlag.Invoke();
        EventManager.OnContinue.Invoke();
        Assert.All(openers, b => Assert.True(b.Interactable));
    }

    /// <summary>
    /// In the last row every question is answered no: four upgrades, then four unlocks, then the
    /// closing 4. In the second row the first gun's yes ends the check after two lines.
    /// </summary>
    public static TheoryData<int, int, int, bool, string[]> Badges => new()
    {
        // character level, unlocked by rank, gold; shown; what the check asked (1: an upgrade, 12: it can, 3: an unlock, 31: it can, 4: none)
        { 1, 3, 10_000, true, [] },                      // a character level unlocked and affordable ends the check first
        { 2, 2, 10_000, true, ["1", "12"] },             // level equal to the unlocked count: the guns decide
        { 0, 0, 0, false, ["1", "1", "1", "1", "3", "3", "3", "3", "4"] },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_badge_asks_the_character_then_every_upgrade_then_every_unlock_in_card_order(int level, int unlocked, int gold, bool shown, string[] asked)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(RankManager.CollectedKey, unlocked);
        game.Preferences.SetInt(CoinManager.GoldKey, gold);
        var pilot = Pilot.Start(game);
        pilot.Assets.Player.Level = level;
        // Applies to the second row alone. The first gun is unlocked there, so with 10,000 gold
        // its upgrade is the first yes.
        if (shown && asked.Length > 0)
        {
            pilot.Assets.Guns[0].isUnLock = true;
        }

        var icon = Roots(pilot).Select(o => o.GetComponentInChildren<UpgradeInfoIcon>(includeInactive: true)).Single(i => i is not null)!;
        // Clears what the start has logged, so the comparison below sees just the lines of this
        // one StateControl call.
        game.World.Log.Clear();

        icon.StateControl();

        Assert.Equal(shown, icon._icon!.Enabled);
        Assert.Equal(asked, game.World.Log.Entries.Where(e => e.Level == LogLevel.Debug).Select(e => e.Message));
    }

    [Fact]
    public void A_gold_change_to_exactly_the_price_shows_the_badge_and_spending_below_hides_it()
    {
        using var game = new GameFixture();
        // Three levels are unlocked and the character is at 1, so rank does not block the upgrade
        // and gold alone decides.
        game.Preferences.SetInt(RankManager.CollectedKey, 3);
        var pilot = Pilot.Start(game);
        pilot.Assets.Player.Level = 1;
        pilot.Assets.Guns[0].Level = 1; // its next upgrade costs more than the character level, so the guns stay out of it
        var coins = CoinManager.instance!;
        var icon = Roots(pilot).Select(o => o.GetComponentInChildren<UpgradeInfoIcon>(includeInactive: true)).Single(i => i is not null)!;
        int price = pilot.Assets.Player.CurrentInfo.upgradeCost;

        // The price itself is enough, and one coin less is not. No step runs in between, so the
        // badge has to follow the gold change at once.
        coins.Gold = price;
        Assert.True(icon._icon!.Enabled);
        coins.SpendGold(1);
        Assert.False(icon._icon.Enabled);
    }

    [Fact]
    public void Only_the_won_citys_tile_animates_two_seconds_after_the_win_panel()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(LevelManager.LevelKey, 3);
        var pilot = Pilot.Start(game);
        var tiles = Roots(pilot).SelectMany(o => o.GetComponentsInChildren<GroundOnMiniMap>(includeInactive: true)).ToList();
        // With a single tile, the claim that the others stay still would hold without being
        // tested.
        Assert.True(tiles.Count >= 2, "the cities around the current one are loaded");
        Assert.All(tiles, t => Assert.Equal(Layers.MiniMap, t.GameObject.Layer));

        EventManager.OnShowWinPanel.Invoke();
        // The two runs enclose the two-second delay: nothing moves at 1.9 seconds, and at 2.1 the
        // tile whose CityIndex equals the stored level 3 does.
        game.Run(1.9f);
        Assert.All(tiles, t => Assert.False(t._animator!.Enabled));
        game.Run(0.2f);

        Assert.Equal([3], tiles.Where(t => t._animator!.Enabled).Select(t => t.CityIndex));
        // A repeated announcement, given more than the full delay, must not start a second tile.
        EventManager.OnShowWinPanel.Invoke();
        game.Run(2.5f);
        Assert.Single(tiles, t => t._animator!.Enabled);
    }

    private static IReadOnlyList<GameObject> Roots(Pilot pilot) => pilot.World.Scenes.ActiveScene.GetRootObjects();
}
