using Conquest.Content;

namespace Conquest.Game.Tests.DataAssets;

public sealed class ContentDataTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-data-" + Guid.NewGuid().ToString("N"));

    public ContentDataTests()
    {
        Directory.CreateDirectory(_directory);
        foreach (var file in Directory.GetFiles(GameAssets.DefaultDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(_directory, Path.GetFileName(file)));
        }
    }

    [Fact]
    public void The_shipped_data_loads_and_every_asset_name_is_unique()
    {
        var assets = GameAssets.Load(GameAssets.DefaultDirectory);

        Assert.NotEmpty(assets.Player.levelDatas);
        Assert.All(assets.Player.levelDatas, row => Assert.True(row.needRank > 0));
        Assert.Equal(["Pistol", "Shotgun", "Uzi", "Sniper"], assets.Guns.Select(g => g.gunName));
        Assert.All(assets.Enemies, e => Assert.True(e.health > 0));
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
        { "platform.json", text => text.Replace("\"lvl005\"", "\"LVL-05\""), "platform.json: field 'c_05_country_completed': expected 6 lower-case letters or digits, found \"LVL-05\"" },
        { "platform.json", text => text.Replace("\"rew_250_watched\"", "\"rew_250\""), "platform.json: field 'rew_250_watched': missing" },
        { "platform.json", text => text.Replace("https://conquest.example/store", "store"), "platform.json: field 'ANDROID_URL': expected an absolute http(s) address" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Bad_data_stops_start_up_with_a_message_naming_the_file_the_row_and_the_field(string file, Func<string, string> breakIt, string expected)
    {
        string path = Path.Combine(_directory, file);
        File.WriteAllText(path, breakIt(File.ReadAllText(path)));

        var thrown = Assert.Throws<ContentException>(() => GameAssets.Load(_directory));

        Assert.StartsWith(expected, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        File.Delete(Path.Combine(_directory, "fonts.json"));
        var thrown = Assert.Throws<ContentException>(() => GameAssets.Load(_directory));
        Assert.StartsWith("fonts.json: the file is missing", thrown.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);
}
