using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A button that opens a configured address in the browser.</summary>
public sealed class OpenURLControl : Component
{
    public string url = string.Empty;

    /// <summary>The opener refuses, with a warning naming it, an address that is not absolute http or https.</summary>
    public void OpenURL() => World.Platform.Links.OpenURL(url);

    /// <summary>Its own button, which lives as long as it.</summary>
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OpenURL);
}
