using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A button that opens a configured address in the browser.</summary>
public sealed class OpenURLControl : Component
{
    public string url = string.Empty;

    public void OpenURL()
    {
        if (!World.Platform.Links.Open(url))
        {
            Log.Warning($"The link '{url}' was not opened: no browser took it.");
        }
    }

    /// <summary>Its own button, which lives as long as it.</summary>
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OpenURL);
}
