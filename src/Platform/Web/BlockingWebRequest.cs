using System.Text;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// A GET that blocks its caller until the whole reply is in or the time-out passes: the caller chose to wait.
/// Certificates are checked as usual; redirects are not followed, since one could lead off to plain http; only
/// addresses <see cref="WebAddress"/> allows are asked, and a loopback one without a proxy. Every failure is a
/// <see cref="WebRequestException"/> saying why.
/// </summary>
public sealed class BlockingWebRequest : IWebRequest, IDisposable
{
    private readonly HttpClient _direct;
    private readonly HttpClient _proxied;

    /// <param name="handler">The HTTP handler for every address; when null, a plain one without redirects (a loopback address bypasses the proxy).</param>
    public BlockingWebRequest(HttpMessageHandler? handler = null)
    {
        _direct = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false }) { Timeout = Timeout.InfiniteTimeSpan };
        _proxied = handler is null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan }
            : _direct;
    }

    public WebResponse Get(Uri address, TimeSpan timeout, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (WebAddress.Problem(address.OriginalString) is { } problem)
        {
            throw new WebRequestException($"{address} is not asked: {problem}");
        }

        // The wait is on a pool thread, so nothing the reply's continuations need is held by this blocked caller.
        return Task.Run(() => Download(address, timeout, maxBytes)).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _direct.Dispose();
        if (!ReferenceEquals(_proxied, _direct))
        {
            _proxied.Dispose();
        }
    }

    private async Task<WebResponse> Download(Uri address, TimeSpan timeout, int maxBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await (address.IsLoopback ? _direct : _proxied)
                .GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                throw TooLong(address, maxBytes);
            }

            using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new byte[maxBytes + 1];
            int length = await body.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, cancel.Token).ConfigureAwait(false);
            if (length > maxBytes)
            {
                throw TooLong(address, maxBytes);
            }

            return new WebResponse((int)response.StatusCode, Encoding.UTF8.GetString(ReplyBody.WithoutByteOrderMark(buffer.AsMemory(0, length)).Span));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new WebRequestException($"{address} gave no reply within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw new WebRequestException($"{address} could not be asked: {e.Message}");
        }
    }

    private static WebRequestException TooLong(Uri address, int maxBytes) =>
        new($"the reply of {address} is over {maxBytes / 1024} KiB");
}
