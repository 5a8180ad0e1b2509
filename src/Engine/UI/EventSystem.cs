namespace Conquest.Engine;

/// <summary>Sends pointer presses and clicks to the topmost interactable interface element.</summary>
public sealed class EventSystem
{
    private readonly World _world;

    internal EventSystem(World world) => _world = world;

    /// <summary>The frame's pointer phase, after the physics steps.</summary>
    internal void DispatchPointer() => _ = _world;
}
