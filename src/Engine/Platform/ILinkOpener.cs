namespace Conquest.Engine;

/// <summary>Opens a web address in the machine's browser; answers whether it was handed over.</summary>
public interface ILinkOpener
{
    bool Open(string url);
}
