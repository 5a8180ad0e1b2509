namespace Conquest.Engine;

/// <summary>The social service of a run without one: its start does nothing and it never counts as started.</summary>
internal sealed class InertSocialSdk : ISocialSdk
{
    public bool IsInitialized => false;

    public void Init()
    {
    }
}
