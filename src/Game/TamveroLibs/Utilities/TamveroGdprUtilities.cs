using System.Text.Json;
using Conquest.Engine;
using Conquest.Game;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// Whether the player is in a US state with a privacy law of its own (California or Virginia), found by one
/// blocking request to an IP geolocation service on the calling thread (the main thread: the game stands still
/// until it answers, at most <see cref="LookupTimeout"/>). The answer is asked until one is stored, then read
/// from the store; it is cached for the run.
/// </summary>
/// <remarks>
/// Only a 2xx reply whose JSON <c>country</c> is a non-empty text is an answer. Anything else (no address, no
/// network, another status, a reply too long, not JSON, <c>country</c> or <c>region</c> not texts, too slow)
/// is a failed lookup: logged, outside the region for this run, nothing stored, so the next run asks again.
/// Storing "outside" from an error body would never offer the screen to a player it applies to.
/// </remarks>
public static class TamveroGdprUtilities
{
    public const string IsCustomGdprRegionKey = StoredKeys.CustomRegionKey;

    public static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The longest reply read; a geolocation answer is a few hundred bytes.</summary>
    public const int MaxReplyBytes = 16 * 1024;

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    private static bool? _isCustomGdprRegion;
    private static World? _cacheWorld;

    /// <summary>Whether the player is in the custom region: the stored answer, else a lookup (-1 stored, or nothing stored).</summary>
    public static bool IsCustomGdprRegion
    {
        get
        {
            DropCacheOfEarlierRun();
            if (_isCustomGdprRegion is { } cached)
            {
                return cached;
            }

            int stored = GameServices.Preferences.GetInt(IsCustomGdprRegionKey, -1);
            if (stored == -1)
            {
                SetCustomGdprRegion();
            }
            else
            {
                _isCustomGdprRegion = stored == 1;
            }

            return _isCustomGdprRegion ?? false;
        }
    }

    /// <summary>Asks the geolocation service now; an answer is cached, stored and saved at once, a failure only logged.</summary>
    public static void SetCustomGdprRegion()
    {
        DropCacheOfEarlierRun();
        var world = GameServices.World;
        try
        {
            bool inRegion = IsInRegion(Lookup(world));
            _isCustomGdprRegion = inRegion;
            world.Preferences.SetInt(IsCustomGdprRegionKey, inRegion ? 1 : 0);
            world.Preferences.Save();
        }
        catch (Exception e) when (e is WebRequestException or JsonException)
        {
            world.Log.Warning("Exception : " + e.Message);
            _isCustomGdprRegion = false;
        }
    }

    /// <summary>The rule: a record read, <c>country</c> "US" and <c>region</c> "California" or "Virginia", compared exactly.</summary>
    public static bool IsInRegion(IpRegionRecord? record) =>
        record is { country: "US", region: "California" or "Virginia" };

    private static IpRegionRecord Lookup(World world)
    {
        var address = world.Platform.RegionLookupAddress
            ?? throw new WebRequestException("no region lookup address is given, so the region is not asked");
        var reply = world.Platform.WebRequest.Get(address, LookupTimeout, MaxReplyBytes);
        if (!reply.IsSuccess)
        {
            throw new WebRequestException($"the region lookup at {address} answered {reply.Status}");
        }

        var record = JsonSerializer.Deserialize<IpRegionRecord>(reply.Text, _json);
        if (record is not { country.Length: > 0 })
        {
            throw new WebRequestException($"the region lookup at {address} answered no country");
        }

        return record;
    }

    /// <summary>The cache belongs to the run of one world; a new world (a new run) reads the store afresh.</summary>
    private static void DropCacheOfEarlierRun()
    {
        var world = GameServices.World;
        if (!ReferenceEquals(_cacheWorld, world))
        {
            _cacheWorld = world;
            _isCustomGdprRegion = null;
        }
    }

    /// <summary>The lookup's reply; other fields are ignored.</summary>
    public sealed class IpRegionRecord
    {
        public string? country;
        public string? region;
    }
}
