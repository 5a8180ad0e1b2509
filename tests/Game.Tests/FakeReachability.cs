using Conquest.Engine;

namespace Conquest.Game.Tests;

/// <summary>A network a test switches on and off.</summary>
public sealed class FakeReachability : IReachability
{
    public bool IsReachable { get; set; } = true;
}
