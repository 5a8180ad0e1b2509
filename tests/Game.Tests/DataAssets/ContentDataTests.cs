/*
 * Checks that the shipped game data loads, and that damaged data stops start-up with a message
 * saying where the damage is. The constructor copies the JSON files to a temporary directory and
 * Dispose deletes it, so a test can break or delete a file without touching the shipped ones. The
 * failing cases damage one file of the copy, load or install the content from there, and compare
 * the message of the ContentException. Breakages holds the edits and messages for the large
 * theory, while the two tests after it make their own damage.
 */
using Conquest.Content;

namespace Conquest.Game.Tests.DataAssets;

/// <summary>
/// xUnit makes a new instance for each test and for each row of a theory, so the damage done by one
/// case is never seen by the next. The price is one round of copying and deleting per row, even for
/// the test that reads only the shipped directory.
/// </summary>
public sealed class ContentDataTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a directory of its own, so cases running at the same time, or
    /// leftovers of a killed run, do not collide. The "N" format writes it as 32 hexadecimal digits
    /// without hyphens.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-data-" + Guid.NewGuid().ToString("N"));

    public ContentDataTests()
    {
        // This has to come before the copying, because File.Copy does not create the directory it
        // writes to.
        Directory.CreateDirectory(_directory);
        // All the JSON files are copied, not just the one a case will break: the loader must find
        // the others whole, or it could stop at a missing file before it reaches the damage under
        // test. Subdirectories are not searched.
        foreach (var file in Directory.GetFiles(GameAssets.DefaultDirectory, "*.json"))
        {
            // GetFiles returns each path with its directory in front, so only the file name is
            // joined to the new directory. Joining a rooted path instead would make Path.Combine
            // drop the temporary directory and yield the source path itself.
            File.Copy(file, Path.Combine(_directory, Path.GetFileName(file)));
        }
    }

    [Fact]
    public void The_shipped_data_loads_and_every_asset_name_is_unique()
    {
        // This reads the shipped directory itself, not the copy. A ContentException thrown here
        // fails the test with a message that already names the file and field.
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);

        // Assert.All passes on an empty collection, so the check of the rows below would prove
        // nothing without this one.
        Assert.NotEmpty(assets.Player.levelDatas);
        Assert.All(assets.Player.levelDatas, row => Assert.True(row.needRank > 0));
        // The comparison covers order as well as names: adding, renaming or moving a gun in
        // guns.json means changing this list too.
        Assert.Equal(["Pistol", "Shotgun", "Uzi", "Sniper"], assets.Guns.Select(g => g.gunName));
        Assert.All(assets.Enemies, e => Assert.True(e.health > 0));
        // Each turret's number of rows is compared with its number of different levels, so a level
        // given twice within one turret fails. Rows with levels 1, 2 and 2 would give 3 against 2.
        // Two turrets may use the same levels, since each is counted by itself.
        Assert.Equal(assets.Turrets.Select(t => t.turretInfos.Length), assets.Turrets.Select(t => t.turretInfos.Select(r => r.level).Distinct().Count()));
    }

    public static TheoryData<string, Func<string, string>, string> Breakages => new()
    {
        // file, how it is broken, what the message must say
        { "guns.json", _ => "", "guns.json: not valid JSON" },
        { "player.json", text => text.Replace("\"health\": 120", "\"health\": \"lots\""), "player.json: levelDatas row 1: field 'health': expected a number, found the text \"lots\"" },
        { "guns.json", text => text.Replace("\"damage\": 13,", ""), "guns.json: guns row 0, levelInfos row 1: field 'damage': missing" },
        { "base.json", text => System.Text.RegularExpressions.Regex.Replace(text, "\"levelDatas\": \\[[^\\]]*\\]", "\"levelDatas\": []"), "base.json: field 'levelDatas': the table is empty" },
        { "enemies.json", text => text.Replace("\"gold\": 3, \"money\": 0", "\"gold\": 3.5, \"money\": 0"), "enemies.json: enemies row 1: field 'gold': expected a whole number, found the number 3.5" },
        { "turrets.json", text => text.Replace("\"name\": \"CannonTurretData\"", "\"name\": \"GunTurretData\""), "turrets.json: asset 'GunTurretData': field 'name': the name is already used" },
        { "input.json", text => text.Replace("\"rotateSpeed\": 720.0", "\"rotateSpeed\": null"), "input.json: field 'rotateSpeed': expected a number, found null" },

        // Texts no .NET string can hold, and names that cannot be an asset's.
        { "enemies.json", text => text.Replace("\"RecruitData\"", "\"Recruit\\ud800\""), "enemies.json: enemies row 0: field 'name': the text \"Recruit\\ud800\" is not valid Unicode" },
        { "guns.json", text => text.Replace("\"Shotgun\"", "\"\\udc00\""), "guns.json: guns row 1: field 'gunName': the text \"\\udc00\" is not valid Unicode" },
        { "locales.json", text => text.Replace("\"font\": \"DejaVuSans\"", "\"font\": \"\\ud800\""), "locales.json: locales row 0: field 'font': the text \"\\ud800\" is not valid Unicode" },
        { "strings.json", text => text.Replace("\"UPGRADE\": \"YÜKSELT\"", "\"UPGRADE\": \"\\ud800\""), "strings.json: table 'New Table', locale 'tr': the entry 'UPGRADE': the text is not valid Unicode" },
        { "strings.json", text => text.Replace("\"ar\": {", "\" \": {"), "strings.json: table 'New Table': the locale code ' ' is blank" },
        { "strings.json", text => text.Replace("\"UPGRADE\": \"YÜKSELT\"", "\"UPGRADE\": \"YÜKSELT\", \"UPGRADE\": \"X\""), "strings.json: table 'New Table', locale 'tr': the entry 'UPGRADE' is given twice" },
        { "player.json", text => text.Replace("\"PlayerData\"", "\"\""), "player.json: field 'name': an asset needs a name, found a blank one" },
        { "guns.json", text => text.Replace("\"UziData\"", "\"Gold\""), "guns.json: asset 'Gold': field 'name': the name is a key the game stores its progress under" },
        { "turrets.json", text => text.Replace("\"GunTurretData\"", "\"City_Texas\""), "turrets.json: asset 'City_Texas': field 'name': the name is a key the game stores its progress under" },

        // The locales: the same code twice, a code that is no language tag, a shaping the name does not get, a font no host draws, no name.
        { "locales.json", text => text.Replace("\"code\": \"tr\"", "\"code\": \"EN\""), "locales.json: locales row 1: field 'code': the code 'EN' is already another locale's" },
        { "locales.json", text => text.Replace("\"code\": \"ar\"", "\"code\": \"ar_SA\""), "locales.json: locales row 2: field 'code': expected a language code such as \"en\" or \"pt-BR\", found \"ar_SA\"" },
        { "locales.json", text => text.Replace("\"Arabic (ar)\"", "\"Arabic\""), "locales.json: locales row 2: field 'shaping': letters are shaped for the locale named 'Arabic (ar)' alone, so this one's is \"none\", found \"arabic\"" },
        { "locales.json", text => text.Replace("\"shaping\": \"arabic\"", "\"shaping\": \"none\""), "locales.json: locales row 2: field 'shaping': letters are shaped for the locale named 'Arabic (ar)' alone, so this one's is \"arabic\", found \"none\"" },
        { "locales.json", text => text.Replace("\"shaping\": \"none\"", "\"shaping\": \"latin\""), "locales.json: locales row 0: field 'shaping': expected \"arabic\" or \"none\", found \"latin\"" },
        { "locales.json", text => text.Replace("\"defaultFont\": \"DejaVuSans\"", "\"defaultFont\": \"Arial\""), "locales.json: field 'defaultFont': the hosts draw every label in the interface font, \"DejaVuSans\"; found \"Arial\"" },
        { "locales.json", text => text.Replace("\"name\": \"Turkish (tr)\"", "\"name\": \" \""), "locales.json: locales row 1: field 'name': a locale needs a name, found a blank one" },

        // Values that would break play, each outside the range written beside its field.
        { "enemies.json", text => text.Replace("\"gold\": 6,", "\"gold\": 2000000000,"), "enemies.json: enemies row 3: field 'gold': must be from 0 to 50, found 2000000000" },
        { "enemies.json", text => text.Replace("\"money\": 1, \"slowSpeed\": 0.7", "\"money\": 51, \"slowSpeed\": 0.7"), "enemies.json: enemies row 5: field 'money': must be from 0 to 50, found 51" },
        { "enemies.json", text => text.Replace("\"damage\": 5,", "\"damage\": -5,"), "enemies.json: enemies row 0: field 'damage': must be 0 or more, found -5" },
        { "enemies.json", text => text.Replace("\"rank\": 9,", "\"rank\": 1e30,"), "enemies.json: enemies row 3: field 'rank': must be from 0 to 1000, found 1E+30" },
        { "guns.json", text => text.Replace("\"damage\": 40,", "\"damage\": -40,"), "guns.json: guns row 3, levelInfos row 0: field 'damage': must be above 0, found -40" },
        { "enemies.json", text => text.Replace("\"speed\": 2.0,", "\"speed\": 0,"), "enemies.json: enemies row 1: field 'speed': must be above 0, found 0" },
        { "player.json", text => text.Replace("\"speed\": 5.0,", "\"speed\": -1,"), "player.json: levelDatas row 0: field 'speed': must be above 0 and at most 12, found -1" },
        { "player.json", text => text.Replace("\"speed\": 5.0,", "\"speed\": 1e30,"), "player.json: levelDatas row 0: field 'speed': must be above 0 and at most 12, found 1E+30" },
        { "input.json", text => text.Replace("\"speed\": 0.02", "\"speed\": 3e38"), "input.json: field 'speed': must be above 0 and at most 0.05, found 3E+38" },
        { "input.json", text => text.Replace("\"treshold\": 1.0", "\"treshold\": 40"), "input.json: field 'treshold': must be above 0 and at most 1, found 40" },
        { "player.json", text => text.Replace("\"recoveryRate\": 1.2", "\"recoveryRate\": -1.2"), "player.json: levelDatas row 1: field 'recoveryRate': must be above 0, found -1.2" },
        { "input.json", text => text.Replace("\"rotateSpeed\": 720.0", "\"rotateSpeed\": 0"), "input.json: field 'rotateSpeed': must be above 0, found 0" },
        { "enemies.json", text => text.Replace("\"slowSpeed\": 0.6", "\"slowSpeed\": 1.5"), "enemies.json: enemies row 3: field 'slowSpeed': must be above 0 and at most 1, found 1.5" },
        { "enemies.json", text => text.Replace("\"slowSpeed\": 0.6", "\"slowSpeed\": 0"), "enemies.json: enemies row 3: field 'slowSpeed': must be above 0 and at most 1, found 0" },

        // A row another one asks for, missing.
        { "enemies.json", text => text.Replace("\"VeteranData\"", "\"OldData\""), "enemies.json: asset 'VeteranData': field 'name': no row has this name, and the city 'Colorado' asks for it" },

        // the stats the upgrade screens divide by
        { "player.json", text => text.Replace("\"speed\": 5.2", "\"speed\": 0"), "player.json: levelDatas row 1: field 'speed': must be above 0" },
        { "player.json", text => text.Replace("\"recoveryRate\": 1.4", "\"recoveryRate\": -1"), "player.json: levelDatas row 2: field 'recoveryRate': must be above 0" },
        { "guns.json", text => text.Replace("\"damage\": 13,", "\"damage\": 0,"), "guns.json: guns row 0, levelInfos row 1: field 'damage': must be above 0" },

        // The natives' data, and the rows of the enemy kinds beside the foot soldiers.
        { "allies.json", text => text.Replace("\"natives\"", "\"natives\": [], \"old\""), "allies.json: field 'natives': the table is empty" },
        { "allies.json", text => text + "}", "allies.json: not valid JSON" },
        { "allies.json", text => text.Replace("\"health\": 60", "\"health\": \"sixty\""), "allies.json: natives row 0, levelDatas row 0: field 'health': expected a number, found the text \"sixty\"" },
        { "allies.json", text => text.Replace("\"attackDelay\": 2.2, ", ""), "allies.json: guns row 1, levelInfos row 0: field 'attackDelay': missing" },
        { "allies.json", text => text.Replace("\"guns\": [", "\"guns\": 7, \"was\": ["), "allies.json: field 'guns': expected a table" },
        { "allies.json", text => text.Replace("\"NativePistolData\"", "\"PistolData\""), "allies.json: asset 'PistolData': field 'name': the name is already used in guns.json" },
        { "allies.json", text => text.Replace("\"NativeData\"", "\"FriendData\""), "allies.json: asset 'NativeData': field 'name': no row has this name, and the city 'Nevada' asks for it" },
        { "allies.json", text => text.Replace("\"NativeBombData\"", "\"BombData\""), "allies.json: asset 'NativeBombData': field 'name': no row has this name, and the city 'Colorado' asks for it" },
        { "enemies.json", text => text.Replace("\"PrisonData\"", "\"JailData\""), "enemies.json: asset 'PrisonData': field 'name': no row has this name, and the city 'Nevada' asks for it" },
        { "enemies.json", text => text.Replace("\"WarHeliData\"", "\"HeliData\""), "enemies.json: asset 'WarHeliData': field 'name': no row has this name, and the city 'Kansas' asks for it" },
        { "enemies.json", text => text.Replace("\"speed\": 5,", "\"speed\": \"5\","), "enemies.json: enemies row 11: field 'speed': expected a number, found the text \"5\"" },
        { "enemies.json", text => text.Replace("\"health\": 80,", "\"health\": true,"), "enemies.json: enemies row 9: field 'health': expected a number, found true" },

        { "platform.json", text => text.Replace("\"lvl005\"", "\"LVL-05\""), "platform.json: field 'c_05_country_completed': expected 6 lower-case letters or digits, found \"LVL-05\"" },
        { "platform.json", text => text.Replace("\"rew_250_watched\"", "\"rew_250\""), "platform.json: field 'rew_250_watched': missing" },
        { "platform.json", text => text.Replace("https://conquest.example/store", "store"), "platform.json: field 'ANDROID_URL': expected an absolute http(s) address" },
        { "platform.json", text => text.Replace("https://conquest.example/terms", "http://conquest.example/terms"), "platform.json: field 'terms_url': expected an absolute https address, found \"http://conquest.example/terms\"" },
        { "platform.json", text => text.Replace("https://conquest.example/privacy", "/privacy"), "platform.json: field 'privacy_url': expected an absolute https address, found \"/privacy\"" },
        { "platform.json", text => text.Replace("\"https://conquest.example/\"", "\"javascript:alert(1)\""), "platform.json: field 'LINK_URL': expected an absolute http(s) address" },
        // What would end the privacy screen's link markup early, or is no part of an address as it stands.
        { "platform.json", text => text.Replace("https://conquest.example/terms", "https://conquest.example/t\\\"><link=\\\"https://evil.example/"), "platform.json: field 'terms_url': expected an address without spaces, quotes, angle brackets or control characters, found a quote at character 27" },
        { "platform.json", text => text.Replace("https://conquest.example/privacy", "https://conquest.example/p>"), "platform.json: field 'privacy_url': expected an address without spaces, quotes, angle brackets or control characters, found an angle bracket at character 27" },
        { "platform.json", text => text.Replace("https://conquest.example/store", "https://conquest.example/my store"), "platform.json: field 'ANDROID_URL': expected an address without spaces, quotes, angle brackets or control characters, found a space at character 28" },
        { "platform.json", text => text.Replace("\"https://conquest.example/\"", "\"https://conquest.example/\\u0007'\""), "platform.json: field 'LINK_URL': expected an address without spaces, quotes, angle brackets or control characters, found a control character at character 26" },

        // The ad units, the ad service's key and the consent test device: named, never quoted.
        { "platform.json", text => text.Replace("\"0a1b2c3d4e5f6071\"", "\"0A1B2C3D4E5F6071\""), "platform.json: field 'interstitial_ad_unit': expected 16 lower-case hexadecimal digits, found a character outside them (the value is not shown)" },
        { "platform.json", text => text.Replace("\"8192a3b4c5d6e7f8\"", "\"8192a3b4\""), "platform.json: field 'rewarded_ad_unit': expected 16 lower-case hexadecimal digits, found 8 characters (the value is not shown)" },
        { "platform.json", text => text.Replace("\"f0e1d2c3b4a59687\"", "\"f0e1d2c3b4a5968g\""), "platform.json: field 'banner_ad_unit': expected 16 lower-case hexadecimal digits" },
        { "platform.json", text => text.Replace("PLACEHOLDER_sdk_key_", "PLACEHOLDER-sdk-key-"), "platform.json: field 'ad_sdk_key': expected 86 letters, digits or underscores, found a character outside them (the value is not shown)" },
        { "platform.json", text => text.Replace("\"00000000000000000000000000000000\"", "\"0000000000000000000000000000000a\""), "platform.json: field 'consent_test_device': expected 32 upper-case hexadecimal digits" },
    };

    /// <summary>
    /// One row of Breakages damages one file of the copy, and installing the content from there
    /// must fail with the given message. To cover a new rule of the loader, add a row with the
    /// file, the edit and the start of the message; this method need not change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void Bad_data_stops_start_up_with_a_message_naming_the_file_the_row_and_the_field(string file, Func<string, string> breakIt, string expected)
    {
        string path = Path.Combine(_directory, file);
        string text = File.ReadAllText(path);
        string broken = breakIt(text);
        // Replace returns the text unchanged when it finds nothing. If someone rebalances a gun
        // and "damage": 13 is gone from guns.json, this line fails and shows that the edit is out
        // of date; without it the case would fail further down, as if the loader had accepted bad
        // data.
        Assert.NotEqual(text, broken);
        File.WriteAllText(path, broken);

        // The whole installation runs here, not just GameAssets.Load, because the table also
        // breaks string tables and rows that cities ask for. Assert.Throws accepts exactly
        // ContentException, so a raw JSON or file exception escaping from the loader fails the
        // case.
        var thrown = Assert.Throws<ContentException>(() => Install(_directory));

        // Only the start is compared, so a row may leave out the end of a message, as
        // "player.json: levelDatas row 1: field 'speed': must be above 0" does with the upper
        // limit and the value found. The ordinal comparison keeps the result independent of the
        // machine's culture.
        Assert.StartsWith(expected, thrown.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A message that quotes a bad value must stay readable however long that value is: it shows
    /// the beginning and gives the full length instead of the rest.
    /// </summary>
    [Fact]
    public void A_runaway_value_is_quoted_short()
    {
        string path = Path.Combine(_directory, "base.json");
        // The number becomes a text of 100,000 letters, which is both the wrong type and far too
        // long to quote. No check that the edit took hold is needed: had nothing been replaced,
        // the copy would still be good data and the next assertion would fail for want of an
        // exception.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"health\": 500,", $"\"health\": \"{new string('x', 100_000)}\","));

        var thrown = Assert.Throws<ContentException>(() => Install(_directory));

        Assert.StartsWith("base.json: levelDatas row 0: field 'health': expected a number, found the text \"xxx", thrown.Message, StringComparison.Ordinal);
        Assert.Contains("(100000 characters)", thrown.Message, StringComparison.Ordinal);
        // The upper bound is the one that matters. The start checked above has 83 characters and
        // the length note 19, which already makes 102, so at most 148 are left for the rest of the
        // quoted value and any other wording.
        Assert.InRange(thrown.Message.Length, 100, 250);
    }

    /// <summary>
    /// A file that is absent is reported by its name in a ContentException, not as the runtime's
    /// own file error. GameAssets.Load alone is enough to find this, so no game is built.
    /// </summary>
    [Theory]
    [InlineData("locales.json")]
    [InlineData("allies.json")]
    public void A_missing_file_is_named(string file)
    {
        // The file is removed from the temporary copy only. File.Delete is silent when there is
        // nothing to delete, so a misspelt name in the rows above would show up only at the next
        // assertion.
        File.Delete(Path.Combine(_directory, file));
        var thrown = Assert.Throws<ContentException>(() => GameAssets.Load(_directory));
        Assert.StartsWith($"{file}: the file is missing", thrown.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The directory still holds the copied files, so the delete has to be recursive. xUnit calls
    /// this after each case, whether it passed or failed.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>Everything start-up reads of the content: the data assets, the string tables and the cities.</summary>
    private static void Install(string directory)
    {
        // A new fixture for each call keeps a half-finished installation away from other cases. In
        // the tests that use this method the next line is expected to throw, and the using
        // declaration disposes the game on that way out too.
        using var game = new GameFixture();
        GameContent.Install(game.World, directory);
    }
}
