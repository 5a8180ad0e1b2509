using System.Net;
using System.Net.Sockets;

namespace Conquest.Platform.Tests;

/// <summary>An HTTP server on 127.0.0.1 that answers every request with the test's handler; stopped on dispose.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // Port 0 lets the system pick a free port. The probe only learns its number and must stop
        // before the listener can take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = new Uri($"http://127.0.0.1:{port}/values.json");
        // HttpListener requires the closing slash, and the prefix matches every path below it.
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = Serve();
    }

    public Uri Address { get; }

    /// <summary>A server whose every reply is <paramref name="body"/> with <paramref name="status"/>.</summary>
    public static LoopbackServer Replying(string body, int status = 200) => Replying(System.Text.Encoding.UTF8.GetBytes(body), status);

    /// <summary>A server whose every reply is the bytes <paramref name="body"/> with <paramref name="status"/>.</summary>
    public static LoopbackServer Replying(byte[] body, int status = 200) => new(async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    });

    /// <summary>A server whose replies are <paramref name="bodies"/> in turn, the last one again once they run out.</summary>
    public static LoopbackServer ReplyingInTurn(params string[] bodies)
    {
        int next = -1;
        return new(async context =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(bodies[Math.Min(Interlocked.Increment(ref next), bodies.Length - 1)]);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
    }

    public void Dispose()
    {
        _listener.Close();
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener makes this pending call throw, which is the normal way out
                // of the loop.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so a handler that waits does not keep the next request from being
            // accepted.
            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            await _handler(context);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // The client gave up or the server stopped.
        }
    }
}
