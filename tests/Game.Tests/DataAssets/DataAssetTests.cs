/*
 * Checks the game's data assets one at a time, without loading a scene. Gun, character and base
 * assets turn a stored level into a row of their own table, so those tests write a level into the
 * fixture's preferences, or set it on the asset, and read the row back. Each row carries a value
 * that tells its index, which makes a wrong row show up as a wrong number. The font and input
 * tests need no fixture, because they work on values held in the asset itself.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.DataAssets;

public class DataAssetTests
{
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(7, 3, 3)]
    [InlineData(0, 0, 1)]
    public void A_gun_answers_its_rows_clamped_into_the_table(int stored, int current, int upgrade)
    {
        // With four rows the damages are 0 to 3, so a stored 2 gives row 2 now and row 3 as the
        // upgrade, while a stored 7 gives row 3 for both.
        using var game = new GameFixture();
        var gun = Gun(rows: 4);
        game.Preferences.SetInt(gun.Name, stored);

        Assert.Equal(current, (int)gun.CurrentInfo.damage);
        Assert.Equal(upgrade, (int)gun.UpgradeInfo.damage);
    }

    [Fact]
    public void Setting_a_gun_level_adds_to_the_stored_level()
    {
        using var game = new GameFixture();
        var gun = Gun(rows: 4);
        game.Preferences.SetInt(gun.Name, 2);
        // The setter adds rather than replaces: 2 stored plus 1 set leaves 3.
        gun.Level = 1;
        Assert.Equal(3, game.Preferences.GetInt(gun.Name));
    }

    [Fact]
    public void The_character_row_is_capped_at_the_last_row_and_defaults_to_its_default_level()
    {
        using var game = new GameFixture();
        var player = new PlayerData
        {
            Name = "Hero",
            defaultLevel = 1,
            levelDatas = Enumerable.Range(0, 5).Select(i => new PlayerLevelDatas { health = 100 + i, needRank = 10 }).ToList(),
        };
        // Nothing is stored yet, so defaultLevel 1 picks row 1 with health 101. Level 9 then lies
        // past the five rows and gives the last, 104.
        Assert.Equal(101, player.CurrentInfo.health);
        player.Level = 9;
        Assert.Equal(104, player.CurrentInfo.health);
    }

    [Fact]
    public void Raising_the_base_level_stores_it_and_sends_both_upgrade_events()
    {
        using var game = new GameFixture();
        game.Preferences.SetString(LevelManager.CityKey, "Texas");
        var home = new BaseData { Name = "BaseData", levelDatas = [new BaseClass { health = 1 }, new BaseClass { health = 2 }] };

        // The level is stored as given, even past the table: 4 goes to the preferences, while the
        // two-row table still answers its last row, health 2.
        home.Level = 4;

        Assert.Equal(4, game.Preferences.GetInt(BaseData.LevelKey));
        Assert.Equal(["Base_Upgrade_TEXAS_002", "Base_Upgrade_Level_4_002"], game.EventNames);
        Assert.All(game.Analytics.Events, e => Assert.Equal("4", e.Parameters[0].Text));
        Assert.Equal(2, home.maxLevel);
        Assert.Equal(2, home.CurrentInfo.health);
    }

    [Theory]
    [InlineData(-1, "Default")]
    [InlineData(0, "Latin")]
    [InlineData(1, "Arabic")]
    [InlineData(2, "Default")]
    public void A_font_outside_the_list_is_the_default_font(int index, string expected)
    {
        var fonts = new FontData { Name = "FontData", _defaultFont = new FontAsset("Default"), _fonts = [new FontAsset("Latin"), new FontAsset("Arabic")] };
        var text = new Text();
        fonts.SetFont(text, index);
        Assert.Equal(expected, text.Font!.Name);
    }

    [Fact]
    public void A_written_direction_is_scaled_by_the_threshold_and_the_speed()
    {
        var input = new InputData { Name = "InputData", _treshold = 0.5f, speed = 4f };
        input.Direction = new Vector3(1, 0, 0);
        // 1 × 0.5 × 4 = 2 on the X axis.
        Assert.Equal(new Vector3(2, 0, 0), input.Direction);
        input.ResetData();
        Assert.Equal(Vector3.Zero, input.Direction);
    }

    /// <summary>
    /// Sets each row's damage to its own index, so a test can read the row number straight from the
    /// damage.
    /// </summary>
    private static GunData Gun(int rows) => new()
    {
        Name = "TestGun",
        levelInfos = [.. Enumerable.Range(0, rows).Select(i => new GunInfo { damage = i, attackDelay = 1, bulletSpeed = 1, distance = 1 })],
    };
}
