namespace Conquest.Game;

/// <summary>A loader whose scene replaces the current one as soon as it has loaded, even before the bar is full.</summary>
public sealed class SceneLoader : SceneLoaderBase
{
    protected override bool HoldsActivation => false;
}
