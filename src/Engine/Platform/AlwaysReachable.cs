namespace Conquest.Engine;

/// <summary>The reachability of a run that has no way to ask: always reachable.</summary>
internal sealed class AlwaysReachable : IReachability
{
    public bool IsReachable => true;
}
