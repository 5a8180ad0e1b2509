namespace Conquest.Game;

/// <summary>The loading screen's loader: the scene it loads is held back until the bar is full, so it never shows sooner.</summary>
public sealed class SceneLoaderFirstScene : SceneLoaderBase
{
    protected override bool HoldsActivation => true;
}
