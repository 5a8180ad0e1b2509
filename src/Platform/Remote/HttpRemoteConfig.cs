using System.Net;
using System.Text.Unicode;
using System.Text.Json;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// Remote values read over HTTP: one GET of the configured address, whose reply is a JSON object of key to
/// text, boolean or integer, in UTF-8 (a byte-order mark before it is skipped). The download and parsing run off
/// the main thread; awaiting the fetch resumes on the caller's context. Each activation replaces what earlier ones
/// set: a key the latest reply lacks, or sets to a value not of its default's kind, is answered with the
/// registered default, so a partial reply changes only what it sets; unknown keys are ignored. Without an address
/// the service reports itself unavailable. Nothing is cached between runs.
/// </summary>
/// <remarks>
/// Only https is asked, or plain http to a loopback address, so the values cannot be read or changed on the way
/// from another machine; redirects are not followed, since one could lead off to plain http.
/// </remarks>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    /// <summary>The longest reply read; a bigger one is refused.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly Uri? _address;
    private readonly Log _log;
    private readonly TimeSpan _timeout;
    private readonly HttpClient _client;
    private readonly Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object?>? _fetched;

    /// <param name="address">The address to ask (see <see cref="AddressProblem"/>), or null when none is configured.</param>
    /// <param name="log">Where a failed fetch and unreadable values are reported.</param>
    /// <param name="timeout">How long the whole reply may take; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="handler">The HTTP handler; a plain one without redirects when null.</param>
    public HttpRemoteConfig(Uri? address, Log log, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (address is not null && AddressProblem(address.OriginalString) is { } problem)
        {
            throw new ArgumentException($"The remote values address '{address}' is refused: {problem}.", nameof(address));
        }

        _address = address;
        _log = log;
        _timeout = timeout ?? DefaultTimeout;
        // A loopback server is this machine's own: no proxy stands between.
        handler ??= new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = address?.IsLoopback != true };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public RemoteFetchStatus LastFetchStatus { get; private set; }

    /// <summary>Why <paramref name="address"/> cannot be asked, or null when it can (see <see cref="WebAddress"/>).</summary>
    public static string? AddressProblem(string address) => WebAddress.Problem(address);

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(_address is null ? RemoteDependencyStatus.Unavailable : RemoteDependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults = new Dictionary<string, object>(defaults, StringComparer.Ordinal);
    }

    /// <summary>Asks the server now; the cache expiration is moot, since nothing fetched is kept.</summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (_address is null)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            return;
        }

        var (values, problem) = await Task.Run(Download);
        if (problem is not null)
        {
            _log.Warning($"Remote values from {_address} could not be fetched: {problem}. This run keeps the built-in values.");
            LastFetchStatus = RemoteFetchStatus.Failure;
            return;
        }

        _fetched = values;
        LastFetchStatus = RemoteFetchStatus.Success;
    }

    /// <summary>
    /// Takes every fetched key the defaults know whose value is of its default's kind, in place of what an earlier
    /// activation set; warns once for each other.
    /// </summary>
    public Task<bool> ActivateAsync()
    {
        if (_fetched is not { } fetched)
        {
            return Task.FromResult(false);
        }

        _fetched = null;
        _active.Clear();
        foreach (var (key, value) in fetched)
        {
            if (!_defaults.TryGetValue(key, out var fallback))
            {
                continue;
            }

            if (OfKind(value, fallback) is { } readable)
            {
                _active[key] = readable;
            }
            else
            {
                _log.Warning($"Remote value '{key}' from {_address} is {Describe(value)}, not {KindOf(fallback)}; it keeps its built-in value.");
            }
        }

        return Task.FromResult(true);
    }

    public RemoteValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return new(_active.TryGetValue(key, out var value) ? value : _defaults.GetValueOrDefault(key));
    }

    public void Dispose() => _client.Dispose();

    private async Task<(Dictionary<string, object?>? Values, string? Problem)> Download()
    {
        using var timeout = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await _client.GetAsync(_address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return (null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            }

            if (response.Content.Headers.ContentLength > MaxReplyBytes)
            {
                return (null, $"the reply is over {MaxReplyBytes / 1024} KiB");
            }

            using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var buffer = new byte[MaxReplyBytes + 1];
            int length = await body.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, timeout.Token).ConfigureAwait(false);
            if (length > MaxReplyBytes)
            {
                return (null, $"the reply is over {MaxReplyBytes / 1024} KiB");
            }

            return Parse(buffer.AsMemory(0, length));
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return (null, $"no reply within {_timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return (null, e.Message);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
    }

    private static (Dictionary<string, object?>? Values, string? Problem) Parse(ReadOnlyMemory<byte> reply)
    {
        reply = ReplyBody.WithoutByteOrderMark(reply);
        if (!Utf8.IsValid(reply.Span))
        {
            // Checked whole before reading: the reader finds bad bytes inside a text only when the text is taken.
            return (null, "the reply is not valid UTF-8");
        }

        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, $"the reply is not a JSON object but {Describe(document.RootElement)}");
            }

            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number when property.Value.TryGetInt64(out long whole) => whole,
                    JsonValueKind.Null => null,
                    _ => new Unreadable(property.Value.GetRawText()),
                };
            }

            return (values, null);
        }
        catch (JsonException e)
        {
            return (null, $"the reply is not valid JSON ({e.Message})");
        }
    }

    /// <summary>The fetched value as its default's kind, or null when it is not of that kind.</summary>
    private static object? OfKind(object? value, object fallback) => (fallback, value) switch
    {
        (string, string text) => text,
        (bool, bool flag) => flag,
        (int or long, long number) => number,
        _ => null,
    };

    private static string KindOf(object fallback) => fallback switch
    {
        string => "a text",
        bool => "true or false",
        _ => "a whole number",
    };

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => $"the text \"{text}\"",
        bool flag => flag ? "true" : "false",
        long number => $"the number {number}",
        Unreadable other => other.Json,
        _ => value.ToString()!,
    };

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>A reply value of no kind the service answers (a fraction, a list, an object), kept as its JSON.</summary>
    private sealed record Unreadable(string Json);
}
