using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Gives the back key back once the upgrade tip has been followed.</summary>
public sealed class TutorialStep2DisableBackKey : Component
{
    public void OpenManager() => BackKeyManager.instance?.OpenManager();
}
