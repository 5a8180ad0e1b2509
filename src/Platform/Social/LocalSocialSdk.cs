using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>A stand-in for the social service: it keeps whether it was started and does nothing else.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init() => IsInitialized = true;
}
