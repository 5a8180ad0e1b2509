namespace Conquest.Platform;

/// <summary>
/// The addresses the game may ask over the network: https, or plain http to a loopback address only, so what
/// it reads cannot be read or changed on the way from another machine.
/// </summary>
public static class WebAddress
{
    /// <summary>Why <paramref name="address"/> cannot be asked, or null when it can.</summary>
    public static string? Problem(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            return "it is not an absolute http or https address";
        }

        return uri.Scheme == "http" && !uri.IsLoopback
            ? "plain http is only allowed to a loopback address (127.0.0.1, ::1 or localhost); use https"
            : null;
    }
}
