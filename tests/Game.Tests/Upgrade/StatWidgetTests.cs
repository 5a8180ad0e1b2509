/*
 * Tests the widgets that show a stat's current value with the percentage gain of the next level,
 * and the rank display. Gun rows hang under a gun card: the card's start fills them, and the gun's
 * upgrade event refreshes them. Player rows need no card; they fill on being enabled and then
 * follow the player's level event. The tests set Level and raise the event by hand, always in that
 * order, since the widgets read the level while handling the event.
 */
using Conquest.Engine;

namespace Conquest.Game.Tests.Upgrade;

public class StatWidgetTests
{
    public enum Row
    {
        Damage,
        Distance,
        FireRate,
    }

    /// <summary>
    /// The gain is the next value over the current one, rounded to whole percent with at least two
    /// digits: 21 / 20 gives +05%, 112.6 / 100 gives +13%. Fire rate is stored as a delay, where
    /// shorter is better, so the ratio is turned round: 0.5 / 0.4 gives +25%. Levels outside the
    /// list are clamped: 7 shows the last value without a gain, -3 behaves as 0.
    /// </summary>
    public static TheoryData<Row, float[], int, string, string?> GunRows => new()
    {
        // row, the row's value per level, stored level, value shown, gain shown (none: hidden)
        { Row.Damage, [10f, 12f], 0, "10", "+20%" },
        { Row.Damage, [20f, 21f], 0, "20", "+05%" },
        { Row.Damage, [100f, 112.6f], 0, "100", "+13%" },
        { Row.Distance, [10f, 25f], 0, "10", "+150%" },
        { Row.FireRate, [0.5f, 0.4f], 0, "0.5", "+25%" },
        { Row.Damage, [10f, 12f], 1, "12", null },
        { Row.FireRate, [0.5f, 0.4f], 1, "0.4", null },
        { Row.Distance, [9f], 0, "9", null },
        { Row.Damage, [10f, 12f], 7, "12", null },
        { Row.Distance, [10f, 12f], -3, "10", "+20%" },
    };

    [Theory]
    [MemberData(nameof(GunRows))]
    public void A_gun_row_shows_the_current_value_and_the_next_level_gain_or_none_at_the_last_level(Row row, float[] values, int level, string shown, string? gain)
    {
        using var game = new GameFixture();
        var gun = Gun(values);
        // The level is stored under the gun's name and has to be there before the card starts.
        game.Preferences.SetInt(gun.Name, level);

        var texts = CardWith(game, gun, row);

        Assert.Equal(shown, texts.Current.Value);
        // At the last level the gain's object is switched off; its text is then not compared, as
        // nobody sees it.
        Assert.Equal(gain is not null, texts.Gain.GameObject.ActiveSelf);
        if (gain is not null)
        {
            Assert.Equal(gain, texts.Gain.Value);
        }
    }

    [Fact]
    public void An_upgrade_refreshes_the_rows_of_its_own_card_only()
    {
        using var game = new GameFixture();
        // The names must differ, since the level is stored by name and equal names would share it.
        var upgraded = Gun([10f, 12f, 15f], "A");
        var other = Gun([10f, 12f, 15f], "B");
        var mine = CardWith(game, upgraded, Row.Damage);
        var theirs = CardWith(game, other, Row.Damage);

        upgraded.Level = 1;
        // The other card keeps its values even though its gun has the same numbers. For the
        // upgraded one, 15 / 12 gives +25%.
        upgraded.onGunUpgrade.Invoke(upgraded);

        Assert.Equal(("12", "+25%"), (mine.Current.Value, mine.Gain.Value));
        Assert.Equal(("10", "+20%"), (theirs.Current.Value, theirs.Gain.Value));
    }

    [Fact]
    public void Player_rows_fill_when_enabled_follow_level_ups_and_lose_the_gain_at_the_last_row()
    {
        using var game = new GameFixture();
        var player = new PlayerData
        {
            Name = "TestPlayer",
            levelDatas = [Level(100f, 20), Level(150f, 30), Level(160f, 45)],
        };
        var (current, gain) = Texts(game, out var root);
        var row = game.Spawn<PlayerHPInfo>("hp", r => (r._playerData, r._currentInfo, r._upgradeInfo) = (player, current, gain), root.Transform);
        // No step has run since the spawn, so enabling alone filled the row: 150 / 100 gives +50%.
        Assert.Equal(("100", "+50%"), (current.Value, gain.Value));

        player.Level = 2;
        // The argument is 1 while Level is 2, yet row 2's 160 is expected: the widget takes the
        // level from the data, not from the event.
        player.onPlayerLevelUpdate.Invoke(1);
        Assert.Equal("160", current.Value);
        Assert.False(gain.GameObject.ActiveSelf);

        row.Enabled = false;
        // A row that still listened would now show 100.
        player.Level = 0;
        player.onPlayerLevelUpdate.Invoke(1);
        Assert.Equal("160", current.Value); // not listening while disabled
    }

    [Fact]
    public void A_fresh_rank_widget_shows_level_one_and_no_points_against_the_first_row()
    {
        using var game = new GameFixture();
        var player = new PlayerData { Name = "TestPlayer", levelDatas = [Level(100f, 20), Level(120f, 30)] };
        // Spawned before the widget, so the rank points exist when the widget first fills.
        game.Spawn<RankManager>("rank", r => r._playerData = player);
        var canvas = game.World.CreateObject("canvas");
        var level = canvas.AddChild("level").AddComponent<Text>();
        var points = canvas.AddChild("points").AddComponent<Text>();
        var bar = canvas.AddChild("bar").AddComponent<Image>();
        // A non-zero start value, so that the 0 below proves the widget wrote to the bar.
        bar.FillAmount = 0.7f;

        game.Spawn<PlayerLevelController>("widget", w => (w._playerData, w._levelText, w._percentText, w._sliderImage) = (player, level, points, bar));

        // The level counts from 0 but is shown from 1, and 20 is the needRank of the first row.
        Assert.Equal(("1", "0/20", 0f), (level.Value, points.Value, bar.FillAmount));
    }

    private static PlayerLevelDatas Level(float health, int needRank) => new() { health = health, speed = 5f, needRank = needRank, upgradeCost = 50, recoveryRate = 1f };

    /// <summary>
    /// Each value goes into damage, distance and delay alike, so one array serves whichever row
    /// kind is tested.
    /// </summary>
    private static GunData Gun(float[] values, string name = "TestGun") => new()
    {
        Name = name,
        gunName = name,
        levelInfos = [.. values.Select(v => new GunInfo { damage = v, distance = v, attackDelay = v, bulletSpeed = 10f, gold = 10 })],
    };

    /// <summary>A card for <paramref name="gun"/> with one row of the kind as its direct child; the card's start fills it.</summary>
    private static (Text Current, Text Gain) CardWith(GameFixture game, GunData gun, Row row)
    {
        var slot = game.World.CreateObject("slot " + gun.Name);
        var card = game.Spawn<GunCanvasControl>("card", c => c.gunData = gun, slot.Transform);
        var texts = Texts(game, out _);
        // Typed on the shared base class; Action is contravariant, so the one delegate can wire
        // all three widget types.
        Action<CanvasInfoBase<GunData>> wire = r => (r._currentInfo, r._upgradeInfo) = texts;
        // Only the spawning matters and the result is discarded. The cast gives the switch arms a
        // common type.
        _ = row switch
        {
            Row.Damage => (Component)game.Spawn<WeaponDamageInfo>("row", wire, card.Transform),
            Row.Distance => game.Spawn<WeaponDistanceInfo>("row", wire, card.Transform),
            _ => game.Spawn<WeaponFireRateInfo>("row", wire, card.Transform),
        };
        // Runs the card's start; before it the texts are not yet filled.
        game.World.Step(0.02f);
        return texts;
    }

    private static (Text Current, Text Gain) Texts(GameFixture game, out GameObject root)
    {
        // The texts live on an object of their own, outside the card, and reach the row only
        // through its fields.
        root = game.World.CreateObject("texts");
        return (root.AddChild("current").AddComponent<Text>(), root.AddChild("gain").AddComponent<Text>());
    }
}
