namespace Conquest.Engine;

/// <summary>The link opener of a run without a browser: it opens nothing and answers false.</summary>
internal sealed class InertLinkOpener : ILinkOpener
{
    public bool Open(string url) => false;
}
