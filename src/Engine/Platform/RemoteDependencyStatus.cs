namespace Conquest.Engine;

/// <summary>What the remote values service found when it checked what it needs to run.</summary>
public enum RemoteDependencyStatus
{
    Available,

    /// <summary>The service cannot run here (for example no address to ask is configured).</summary>
    Unavailable,
}
