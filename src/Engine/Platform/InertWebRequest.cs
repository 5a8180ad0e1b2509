namespace Conquest.Engine;

/// <summary>The web of a run without a network: every request fails.</summary>
internal sealed class InertWebRequest : IWebRequest
{
    public WebResponse Get(Uri address, TimeSpan timeout, int maxBytes) =>
        throw new WebRequestException("there is no network in this run");
}
