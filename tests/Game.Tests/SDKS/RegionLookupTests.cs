/*
 * Runs the region lookup through a real BlockingWebRequest against a loopback server, so that
 * status codes and bodies pass over actual HTTP. Each case sets the request and the server's
 * address on the fixture's platform, reads the region property once and then checks the store and
 * the log.
 */
using Conquest.Engine;
using Conquest.Platform;
using Conquest.Platform.Tests;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.Tests.SDKS;

/// <summary>The region lookup over the real blocking request, against a geolocation service served from this machine.</summary>
public sealed class RegionLookupTests
{
    [Theory]
    [InlineData(200, """{"ip":"203.0.113.9","country":"US","region":"California"}""", true, 1)]
    [InlineData(200, """{"country":"US","region":"Texas"}""", false, 0)]
    [InlineData(200, """{"ip":"203.0.113.9"}""", false, null)]
    [InlineData(429, """{"country":"US","region":"California"}""", false, null)]
    [InlineData(200, "Too many requests", false, null)]
    public void Only_a_readable_answer_is_stored(int status, string body, bool inRegion, int? stored)
    {
        // Disposal runs in reverse order: the game ends first, then the web request, and the
        // server last.
        using var server = LoopbackServer.Replying(body, status);
        using var web = new BlockingWebRequest();
        using var game = new GameFixture(remoteValuesApplied: false);
        game.World.Platform.WebRequest = web;
        game.World.Platform.RegionLookupAddress = server.Address;

        // Reading the property performs the lookup and blocks until it is answered, so the store
        // can be checked right after.
        Assert.Equal(inRegion, TamveroGdprUtilities.IsCustomGdprRegion);

        var key = TamveroGdprUtilities.IsCustomGdprRegionKey;
        Assert.Equal(stored, game.Preferences.HasKey(key) ? game.Preferences.GetInt(key) : null);
        Assert.Equal(stored is null, game.World.Log.Entries.Any(e => e.Message.StartsWith("Exception : ", StringComparison.Ordinal)));
    }
}
