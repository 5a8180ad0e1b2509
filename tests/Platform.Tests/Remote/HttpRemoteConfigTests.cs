/*
 * Runs HttpRemoteConfig against a real HTTP server on the loopback address and checks which values
 * it answers after good, bad, slow and absent replies. Fetch takes a client through the order the
 * tests rely on: defaults, dependency check, fetch, activate, and then hands back a reader.
 * LoopbackServer supplies the replies, and Log collects the warnings that say why a value or a
 * whole reply was refused. A failed fetch is seen through LastFetchStatus and the log, not through
 * an exception.
 */
using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class HttpRemoteConfigTests
{
    /// <summary>
    /// The type of each default sets the kind a reply must have: whole number, boolean or text. The
    /// defaults differ from the values the good replies send, so a fallback can be told from a
    /// fetched value.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["Retry_Count"] = 1,
        ["Retry_Count_IOS"] = 1,
        ["TARGET_FRAME_RATE"] = 30,
        ["IS_ACTIVE"] = true,
        ["NUKE_COUNT"] = 3,
        ["NUKE_COIN_COUNT"] = 150,
        ["BANNER_REFRESH_RATE"] = "20",
    };

    /// <summary>
    /// Limits how long a fetch may take, so a client that hangs fails its test with a timeout
    /// instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_reply_sets_what_it_holds_of_the_right_kind_and_every_other_key_answers_its_default()
    {
        // Three keys fit their defaults. 4294967301 is 2^32 + 5, so a value cut to 32 bits would
        // read 5. Three keys are of the wrong kind: a text for a boolean, a fraction for a whole
        // number, and a null. "Unknown" has no default, and NUKE_COIN_COUNT is left out of the
        // reply.
        using var server = LoopbackServer.Replying(
            """{ "Retry_Count": 4294967301, "TARGET_FRAME_RATE": 45, "BANNER_REFRESH_RATE": "30", "IS_ACTIVE": "maybe", "NUKE_COUNT": 1.5, "Retry_Count_IOS": null, "Unknown": 3 }""");
        var log = new Log();
        using var remote = new HttpRemoteConfig(server.Address, log);

        var values = await Fetch(remote);

        Assert.Equal(RemoteFetchStatus.Success, remote.LastFetchStatus);
        Assert.Equal((4294967301L, 45L, "30"), (values("Retry_Count").LongValue, values("TARGET_FRAME_RATE").LongValue, values("BANNER_REFRESH_RATE").StringValue));
        Assert.Equal((true, 3L, 1L, 150L), (values("IS_ACTIVE").BooleanValue, values("NUKE_COUNT").LongValue, values("Retry_Count_IOS").LongValue, values("NUKE_COIN_COUNT").LongValue));
        Assert.Null(remote.GetValue("Unknown").Value);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // One warning for each value of the wrong kind. The key without a default and the key left
        // out add none.
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(server.Address.ToString(), w, StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Remote value 'IS_ACTIVE'", StringComparison.Ordinal) && w.Contains("the text \"maybe\"", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Remote value 'NUKE_COUNT'", StringComparison.Ordinal) && w.Contains("1.5", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Remote value 'Retry_Count_IOS'", StringComparison.Ordinal) && w.Contains("null", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label for failure messages, a function that starts the server, and the text
    /// the warning must contain. A function is passed so that the server starts inside the test,
    /// which also disposes it.
    /// </summary>
    public static TheoryData<string, Func<LoopbackServer>, string> Failures => new()
    {
        { "a server error", () => LoopbackServer.Replying("{}", status: 500), "the server answered 500" },
        { "garbage", () => LoopbackServer.Replying("<html>no</html>"), "the reply is not valid JSON" },
        { "not an object", () => LoopbackServer.Replying("""[ { "Retry_Count": 2 } ]"""), "the reply is not a JSON object but a list" },
        { "not UTF-8 inside a text", () => LoopbackServer.Replying([.. "{ \"BANNER_REFRESH_RATE\": \""u8, 0xFF, .. "\" }"u8]), "the reply is not valid UTF-8" },
        { "oversize", () => LoopbackServer.Replying("{\"BANNER_REFRESH_RATE\": \"" + new string('9', 70_000) + "\"}"), "the reply is over 64 KiB" },
        { "oversize without a length", () => new LoopbackServer(async context =>
            {
                // Chunked sending leaves out the content length, so the client can only find the
                // excess by counting the bytes it reads.
                context.Response.SendChunked = true;
                var chunk = new byte[8192];
                Array.Fill(chunk, (byte)' ');
                // Nine chunks of 8192 bytes make 73,728, over the limit of 65,536. Eight would
                // land exactly on it.
                for (int i = 0; i < 9; i++)
                {
                    await context.Response.OutputStream.WriteAsync(chunk);
                }

                context.Response.Close();
            }), "the reply is over 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_bad_reply_fails_the_fetch_with_one_warning_naming_the_address_and_keeps_the_defaults(string what, Func<LoopbackServer> start, string reason)
    {
        using var server = start();
        var log = new Log();
        using var remote = new HttpRemoteConfig(server.Address, log);

        var values = await Fetch(remote);

        Assert.Equal(RemoteFetchStatus.Failure, remote.LastFetchStatus);
        var warning = Assert.Single(log.Entries);
        Assert.Contains(server.Address.ToString(), warning.Message, StringComparison.Ordinal);
        // Checked with True rather than Contains so that a failure names the row and shows the
        // whole warning.
        Assert.True(warning.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {warning.Message}");
        Assert.Equal(1L, values("Retry_Count").LongValue);
    }

    [Fact]
    public async Task A_byte_order_mark_before_a_good_reply_is_skipped()
    {
        // The three bytes EF BB BF are the UTF-8 byte order mark, which a JSON parser working on
        // raw bytes would otherwise reject.
        using var server = LoopbackServer.Replying([0xEF, 0xBB, 0xBF, .. """{ "Retry_Count": 4 }"""u8]);
        var log = new Log();
        using var remote = new HttpRemoteConfig(server.Address, log);

        var values = await Fetch(remote);

        Assert.Equal(RemoteFetchStatus.Success, remote.LastFetchStatus);
        Assert.Equal(4L, values("Retry_Count").LongValue);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Each_load_starts_from_the_built_in_values_so_a_key_a_later_reply_leaves_out_has_its_default()
    {
        using var server = LoopbackServer.ReplyingInTurn("""{ "Retry_Count": 3, "NUKE_COUNT": 2 }""", """{ "NUKE_COUNT": 5 }""");
        using var remote = new HttpRemoteConfig(server.Address, new Log());

        // The reader is bound to the client, not to a copy of its values, so the first results
        // must be checked before the second fetch changes them.
        var first = await Fetch(remote);
        Assert.Equal((3L, 2L), (first("Retry_Count").LongValue, first("NUKE_COUNT").LongValue));

        // The next load of the game scene asks again, as its own manager does.
        var second = await Fetch(remote);
        // Retry_Count goes from 3 back to its default of 1, because the second reply lacks it.
        // NUKE_COUNT goes from 2 to 5.
        Assert.Equal((1L, 5L), (second("Retry_Count").LongValue, second("NUKE_COUNT").LongValue));
    }

    [Fact]
    public async Task A_reply_slower_than_the_timeout_fails_the_fetch()
    {
        using var stop = new CancellationTokenSource();
        // The handler holds the request open until the token is cancelled at the end of the test,
        // so only the client's own timeout can end the fetch.
        using var server = new LoopbackServer(_ => Task.Delay(Timeout.Infinite, stop.Token));
        var log = new Log();
        using var remote = new HttpRemoteConfig(server.Address, log, timeout: TimeSpan.FromMilliseconds(100));

        await Fetch(remote);

        Assert.Equal(RemoteFetchStatus.Failure, remote.LastFetchStatus);
        Assert.Contains("no reply within 0.1 s", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        await stop.CancelAsync();
    }

    [Fact]
    public async Task With_a_server_that_is_not_there_the_fetch_fails_and_without_an_address_the_service_is_unavailable()
    {
        Uri address;
        // Starting and disposing a server gives an address whose port was free a moment ago and
        // now has no listener.
        using (var gone = LoopbackServer.Replying("{}"))
        {
            address = gone.Address;
        }

        var log = new Log();
        using var remote = new HttpRemoteConfig(address, log);
        await Fetch(remote);
        Assert.Equal(RemoteFetchStatus.Failure, remote.LastFetchStatus);
        Assert.Single(log.Entries);

        using var none = new HttpRemoteConfig(null, log);
        Assert.Equal(RemoteDependencyStatus.Unavailable, await none.CheckAndFixDependenciesAsync());
    }

    [Theory]
    [InlineData("https://values.example/remote.json", true)]
    [InlineData("http://127.0.0.1:8000/values.json", true)]
    [InlineData("http://localhost/values.json", true)]
    [InlineData("http://[::1]/values.json", true)]
    [InlineData("http://192.0.2.1/values.json", false)]
    [InlineData("ftp://127.0.0.1/values.json", false)]
    [InlineData("values.json", false)]
    public void Only_https_or_http_to_a_loopback_address_is_asked(string address, bool allowed)
    {
        Assert.Equal(allowed, HttpRemoteConfig.AddressProblem(address) is null);
        if (!allowed)
        {
            // RelativeOrAbsolute lets "values.json" become a Uri, so the exception comes from the
            // client's constructor and not from parsing.
            Assert.Throws<ArgumentException>(() => new HttpRemoteConfig(new Uri(address, UriKind.RelativeOrAbsolute), new Log()));
        }
    }

    /// <summary>Registers the defaults, fetches and activates, as the game does; answers a reader of the values.</summary>
    private static async Task<Func<string, RemoteValue>> Fetch(HttpRemoteConfig remote)
    {
        remote.SetDefaults(Defaults);
        Assert.Equal(RemoteDependencyStatus.Available, await remote.CheckAndFixDependenciesAsync());
        // The same steps run when the fetch fails, so activating after a failure must leave the
        // defaults in place.
        await remote.FetchAsync(TimeSpan.Zero).WaitAsync(Bound);
        await remote.ActivateAsync();
        return remote.GetValue;
    }
}
