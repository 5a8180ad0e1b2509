/*
 * Checks how the data directory is chosen from an override, the platform and the environment. The
 * environment and the special folders are passed in as functions, so the Linux and other rules are
 * tested on whatever system runs the tests.
 */
namespace Conquest.Platform.Tests;

public sealed class DataDirectoryTests
{
    private const string Home = "/home/player";
    private const string LocalAppData = "/appdata/local";

    /// <summary>
    /// A full override wins and is kept as written, even with its closing slash. An empty one
    /// counts as none. On Linux an XDG path that is missing, empty or relative gives way to the
    /// home directory, and elsewhere XDG is not used.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", true, "/xdg", "/games/saves")]
    [InlineData("/games/saves/", false, null, "/games/saves/")]
    [InlineData(null, true, "/xdg/data", "/xdg/data/Conquest")]
    [InlineData(null, true, "/xdg/data/", "/xdg/data/Conquest")]
    [InlineData(null, true, null, Home + "/.local/share/Conquest")]
    [InlineData(null, true, "", Home + "/.local/share/Conquest")]
    [InlineData(null, true, "relative/data", Home + "/.local/share/Conquest")]
    [InlineData("", true, "/xdg/data", "/xdg/data/Conquest")]
    [InlineData(null, false, "/xdg/data", LocalAppData + "/Conquest")]
    public void Resolve_follows_the_override_then_the_platform_rules(string? overridePath, bool isLinux, string? xdg, string expected)
    {
        var resolved = DataDirectory.Resolve(overridePath, isLinux, Environment, Folder);

        Assert.Equal(expected, resolved);

        // Inside this method the local function hides the system's Environment class.
        string? Environment(string name) => name == "XDG_DATA_HOME" ? xdg : null;
    }

    [Fact]
    public void A_relative_override_is_made_full_against_the_working_directory()
    {
        var resolved = DataDirectory.Resolve("saves", isLinux: true, _ => "/xdg", Folder);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }

    [Fact]
    public void The_preferences_file_sits_in_the_data_directory()
    {
        Assert.Equal(Path.Combine("/xdg/data/Conquest", "preferences.db"), DataDirectory.PreferencesPath("/xdg/data/Conquest"));
    }

    /// <summary>
    /// Only two folders are known, so asking for another fails the test.
    /// </summary>
    private static string Folder(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.UserProfile => Home,
        Environment.SpecialFolder.LocalApplicationData => LocalAppData,
        _ => throw new ArgumentOutOfRangeException(nameof(folder)),
    };
}
