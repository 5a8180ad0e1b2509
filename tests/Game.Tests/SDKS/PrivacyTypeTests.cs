/*
 * Checks how TamveroGdprManager picks a privacy type from the consent status, the stored region
 * answer and a web lookup, and how it caches the do-not-sell choice. The tests start the game
 * through Run, which builds a GameFixture over the shared _store, plugs in the fakes and then
 * touches the manager's instance. The tests read static members, so what they see belongs to the
 * newest run. Since the store outlives a run, calling Run again within one test plays the part of
 * restarting the game.
 */
using Conquest.Engine;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.Tests.SDKS;

/// <summary>Which privacy screen applies, the region lookup behind it and the cached do-not-sell choice, over a fake web and consent.</summary>
public sealed class PrivacyTypeTests : IDisposable
{
    /// <summary>
    /// In the table below, 1 under this key gives Custom, 0 gives None, and a missing key means
    /// that no answer has been received yet.
    /// </summary>
    private const string Key = TamveroGdprUtilities.IsCustomGdprRegionKey;
    private static readonly Uri Lookup = new("https://geo.example/");
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a case starts with an empty store,
    /// while the runs inside one case share it.
    /// </summary>
    private readonly MemoryPreferences _store = new();
    /// <summary>
    /// Run adds its fixture here because its callers never dispose it; earlier runs stay undisposed
    /// until the test ends.
    /// </summary>
    private readonly List<GameFixture> _runs = [];

    public void Dispose()
    {
        foreach (var run in _runs)
        {
            run.Dispose();
        }
    }

    /// <summary>
    /// A stored -1 counts as no answer: the region is asked once and 1 replaces it, whereas 7 is
    /// kept and gives None without a request. The match is case-sensitive, so "us" with
    /// "california" is a real answer that stores 0. A country without a region ("DE") also stores
    /// 0, but a missing or empty country, a region that is no string, a body that is no JSON object
    /// or a 429 status stores nothing.
    /// </summary>
    public static TheoryData<ConsentStatus, int?, int, string?, TamveroGdprType, int?, int> Types => new()
    {
        // status, stored region, reply status, reply body (null: no network), type, stored after, requests
        { ConsentStatus.Obtained, null, 200, """{"country":"US","region":"California"}""", TamveroGdprType.Default, null, 0 },
        { ConsentStatus.NotRequired, 1, 200, null, TamveroGdprType.Custom, 1, 0 },
        { ConsentStatus.NotRequired, 0, 200, """{"country":"US","region":"California"}""", TamveroGdprType.None, 0, 0 },
        { ConsentStatus.NotRequired, 7, 200, """{"country":"US","region":"California"}""", TamveroGdprType.None, 7, 0 },
        { ConsentStatus.NotRequired, -1, 200, """{"country":"US","region":"California"}""", TamveroGdprType.Custom, 1, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"country":"US","region":"Virginia","city":"Richmond"}""", TamveroGdprType.Custom, 1, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"country":"US","region":"Texas"}""", TamveroGdprType.None, 0, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"country":"us","region":"california"}""", TamveroGdprType.None, 0, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"country":"DE"}""", TamveroGdprType.None, 0, 1 },
        { ConsentStatus.NotRequired, null, 200, null, TamveroGdprType.None, null, 1 },
        { ConsentStatus.NotRequired, null, 429, """{"country":"US","region":"California"}""", TamveroGdprType.None, null, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"region":"California"}""", TamveroGdprType.None, null, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"country":"","region":"California"}""", TamveroGdprType.None, null, 1 },
        { ConsentStatus.NotRequired, null, 200, """{"country":"US","region":5}""", TamveroGdprType.None, null, 1 },
        { ConsentStatus.NotRequired, null, 200, """["US","California"]""", TamveroGdprType.None, null, 1 },
        { ConsentStatus.NotRequired, null, 200, "<html>rate limited</html>", TamveroGdprType.None, null, 1 },
        { ConsentStatus.Required, null, 200, """{"country":"US","region":"California"}""", TamveroGdprType.None, null, 0 },
        { ConsentStatus.Unknown, null, 200, """{"country":"US","region":"California"}""", TamveroGdprType.None, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void The_type_asks_the_region_only_when_consent_is_not_required_and_no_answer_is_stored_and_stores_only_a_real_answer(
        ConsentStatus status, int? stored, int replyStatus, string? body, TamveroGdprType expected, int? storedAfter, int requests)
    {
        // The stored answer has to be in place before Run, which already touches the manager.
        if (stored is int value)
        {
            _store.SetInt(Key, value);
        }

        // A null body becomes a null reply, standing for no network; the reply status of such a
        // row is not used.
        var (game, web) = Run(status, body is null ? null : new WebResponse(replyStatus, body));

        Assert.Equal(expected, TamveroGdprManager.GdprType);
        Assert.Equal(expected, TamveroGdprManager.GdprType); // the second read asks nobody
        Assert.Equal(requests, web.Requests);
        // HasKey is asked first so that a missing key compares as null and stays distinct from a
        // stored 0.
        Assert.Equal(storedAfter, _store.HasKey(Key) ? _store.GetInt(Key) : null);
        // A lookup failed if it was made and left nothing stored. The 429 row (1 request, null)
        // therefore expects one warning even though the type was read twice, and the Required row
        // (0 requests, null) expects none.
        bool failed = requests == 1 && storedAfter is null;
        Assert.Equal(failed ? 1 : 0, game.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Exception : ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three runs over one store: the first has no address and stores nothing, the second asks and
    /// stores its answer, and the third lives on that answer.
    /// </summary>
    [Fact]
    public void A_failed_lookup_holds_for_its_run_only_and_no_address_is_a_failed_lookup()
    {
        var (first, web) = Run(ConsentStatus.NotRequired, new WebResponse(200, """{"country":"US","region":"California"}"""), withAddress: false);
        Assert.Equal(TamveroGdprType.None, TamveroGdprManager.GdprType);
        Assert.Equal(0, web.Requests);
        Assert.Contains(first.World.Log.Entries, e => e.Message == "Exception : no region lookup address is given, so the region is not asked");
        Assert.False(_store.HasKey(Key));

        Run(ConsentStatus.NotRequired, new WebResponse(200, """{"country":"US","region":"California"}"""));
        Assert.Equal(TamveroGdprType.Custom, TamveroGdprManager.GdprType);

        // With no reply to give, a request here would fail, so Custom can only come from the
        // store.
        var (_, later) = Run(ConsentStatus.NotRequired, reply: null);
        Assert.Equal(TamveroGdprType.Custom, TamveroGdprManager.GdprType);
        Assert.Equal(0, later.Requests);
    }

    [Fact]
    public void The_do_not_sell_choice_is_read_once_per_run_and_written_only_when_it_changes()
    {
        _store.SetInt(TamveroGdprManager.DO_NOT_SELL_KEY, 1);
        Run(ConsentStatus.NotRequired, reply: null);
        Assert.True(TamveroGdprManager.IsDoNotSell);

        _store.SetInt(TamveroGdprManager.DO_NOT_SELL_KEY, 5); // behind the cache's back
        Assert.True(TamveroGdprManager.IsDoNotSell);
        // The cache already holds true, so this assignment writes nothing, and the 5 planted above
        // survives to prove it.
        TamveroGdprManager.IsDoNotSell = true;
        Assert.Equal(5, _store.GetInt(TamveroGdprManager.DO_NOT_SELL_KEY));

        // A changed value is written through at once, as 0.
        TamveroGdprManager.IsDoNotSell = false;
        Assert.Equal(0, _store.GetInt(TamveroGdprManager.DO_NOT_SELL_KEY));

        _store.SetInt(TamveroGdprManager.DO_NOT_SELL_KEY, 5);
        Run(ConsentStatus.NotRequired, reply: null);
        Assert.False(TamveroGdprManager.IsDoNotSell); // anything but 1 is off
    }

    /// <summary>A new run of the game over the shared store: a fresh world with its own consent manager.</summary>
    private (GameFixture Game, FakeWebRequest Web) Run(ConsentStatus status, WebResponse? reply, bool withAddress = true)
    {
        // Consent, web request and address are set before the manager's instance is first touched
        // for this run, so that it meets this run's fakes.
        var game = new GameFixture(_store, remoteValuesApplied: false);
        _runs.Add(game);
        var web = new FakeWebRequest(reply);
        game.World.Platform.Consent = new StatusConsent(status);
        game.World.Platform.WebRequest = web;
        game.World.Platform.RegionLookupAddress = withAddress ? Lookup : null;
        _ = TamveroGdprManager.Instance;
        return (game, web);
    }
}
