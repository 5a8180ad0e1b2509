namespace Conquest.Engine;

/// <summary>Opens a link in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="address"/>; one that is not an absolute http or https address is refused with a warning.</summary>
    void OpenURL(string address);
}
