/*
 * Checks that a gun name matching no known kind stops the start-up with an error naming the file,
 * row and field. The test alters a private copy of the shipped data files, and Dispose removes it.
 */
using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.Content;

public sealed class GunKindTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "conquest-guns-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_gun_named_for_no_kind_stops_start_up_with_the_content_error_naming_it()
    {
        Directory.CreateDirectory(_directory);
        foreach (var file in Directory.GetFiles(GameAssets.DefaultDirectory, "*.json"))
        {
            File.Copy(file, Path.Combine(_directory, Path.GetFileName(file)));
        }

        string guns = Path.Combine(_directory, GameAssets.GunsFile);
        // Uzi is the third gun, hence row 2 counted from zero in the message. If the replacement
        // matched nothing, the install would succeed and Throws would fail.
        File.WriteAllText(guns, File.ReadAllText(guns).Replace("\"gunName\": \"Uzi\"", "\"gunName\": \"Rifle\"", StringComparison.Ordinal));
        using var world = new World();

        var thrown = Assert.Throws<ContentException>(() => GameContent.Install(world, _directory));

        Assert.StartsWith("guns.json: guns row 2: field 'gunName': no gun is named 'Rifle'", thrown.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // The directory is made inside the test, so it may not exist yet if the test fails early.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }
}
