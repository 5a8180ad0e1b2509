namespace Conquest.Engine;

/// <summary>
/// A plain web request that blocks its caller until the reply is in: one GET, answered with the reply's status
/// and text. A request that cannot be made or answered in time (no network, a refused address, a reply too
/// long or too slow) throws a <see cref="WebRequestException"/> saying why.
/// </summary>
public interface IWebRequest
{
    /// <summary>Asks <paramref name="address"/> and waits at most <paramref name="timeout"/> for the whole reply, of at most <paramref name="maxBytes"/>.</summary>
    WebResponse Get(Uri address, TimeSpan timeout, int maxBytes);
}

/// <summary>A web reply: its HTTP status and its body as text.</summary>
public sealed record WebResponse(int Status, string Text)
{
    public bool IsSuccess => Status is >= 200 and <= 299;
}

/// <summary>Why a web request got no reply.</summary>
public sealed class WebRequestException(string message) : Exception(message);
