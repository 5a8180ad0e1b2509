/*
 * Runs BlockingWebRequest.Get against loopback servers that the tests start themselves. A reply
 * that arrives whole comes back as a WebResponse whatever its status, so a 429 is returned and not
 * thrown. A request that yields no usable reply throws WebRequestException, and the tests match
 * only part of its message, which ties them to that wording.
 */
using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class BlockingWebRequestTests
{
    /// <summary>
    /// Hides System.Threading.Timeout inside this class, which is why the infinite delay below is
    /// written with its full name.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    [Theory]
    [InlineData(200, "", """{"country":"US","region":"California"}""")]
    [InlineData(429, "", """{"error":"rate limited"}""")]
    [InlineData(200, "\uFEFF", """{"country":"US","region":"Virginia"}""")] // a byte-order mark is no part of the text
    public void A_reply_comes_back_with_its_status_and_text_for_the_caller_to_judge(int status, string before, string body)
    {
        using var server = LoopbackServer.Replying(before + body, status);
        using var web = new BlockingWebRequest();

        var reply = web.Get(server.Address, Timeout, 16 * 1024);

        Assert.Equal(new WebResponse(status, body), reply);
    }

    /// <summary>
    /// Each row's address is used only when its factory returns null. The first body is 16,385
    /// characters, one byte over the limit passed to Get.
    /// </summary>
    public static TheoryData<string, Func<LoopbackServer?>, string, string> Failures => new()
    {
        { "oversize", () => LoopbackServer.Replying(new string('x', 16 * 1024 + 1)), "", "is over 16 KiB" },
        { "oversize without a length", () => new LoopbackServer(async context =>
            {
                // Chunked sending declares no length, so the excess shows only as the body is
                // read: 5 chunks of 4,096 bytes make 20,480, over 16,384.
                context.Response.SendChunked = true;
                var chunk = new byte[4096];
                for (int i = 0; i < 5; i++)
                {
                    await context.Response.OutputStream.WriteAsync(chunk);
                }

                context.Response.Close();
            }), "", "is over 16 KiB" },
        { "plain http to another machine", () => null, "http://geo.example/", "plain http is only allowed to a loopback address" },
        { "not http", () => null, "ftp://127.0.0.1/", "not an absolute http or https address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_that_gets_no_usable_reply_throws_saying_why(string what, Func<LoopbackServer?> start, string address, string reason)
    {
        // May be null for the address-only rows; using then disposes nothing.
        using var server = start();
        using var web = new BlockingWebRequest();

        var thrown = Assert.Throws<WebRequestException>(() => web.Get(server?.Address ?? new Uri(address), Timeout, 16 * 1024));

        Assert.True(thrown.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {thrown.Message}");
    }

    [Fact]
    public void A_reply_slower_than_the_timeout_and_a_server_that_is_gone_throw()
    {
        using var stop = new CancellationTokenSource();
        using var slow = new LoopbackServer(_ => Task.Delay(System.Threading.Timeout.Infinite, stop.Token));
        using var web = new BlockingWebRequest();
        Uri gone;
        // Disposing the server before the request leaves an address that was just valid but no
        // longer has this server behind it.
        using (var server = LoopbackServer.Replying("{}"))
        {
            gone = server.Address;
        }

        var late = Assert.Throws<WebRequestException>(() => web.Get(slow.Address, TimeSpan.FromMilliseconds(100), 1024));
        var absent = Assert.Throws<WebRequestException>(() => web.Get(gone, Timeout, 1024));

        Assert.Contains("gave no reply within 0.1 s", late.Message, StringComparison.Ordinal);
        Assert.Contains("could not be asked", absent.Message, StringComparison.Ordinal);
        // Ends the handler's endless delay before the server is disposed at the end of the method.
        stop.Cancel();
    }
}
