namespace Conquest.Engine;

/// <summary>The world's physics: bodies, colliders and the contact tracker.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One physics step, after the fixed updates: body moves, then contacts.</summary>
    internal void Step() => _ = _world;
}
