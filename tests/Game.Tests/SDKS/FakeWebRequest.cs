using Conquest.Engine;

namespace Conquest.Game.Tests.SDKS;

/// <summary>A web that answers every request with one reply, or fails it when the reply is null; it counts the requests.</summary>
internal sealed class FakeWebRequest(WebResponse? reply) : IWebRequest
{
    public int Requests { get; private set; }

    public WebResponse Get(Uri address, TimeSpan timeout, int maxBytes)
    {
        Requests++;
        return reply ?? throw new WebRequestException("the network is unreachable");
    }
}
