namespace Conquest.Engine;

/// <summary>The world's running tweens.</summary>
public sealed class Tweens
{
    private readonly World _world;

    internal Tweens(World world) => _world = world;

    /// <summary>The frame's tween phase, after delayed calls and before late updates.</summary>
    internal void Run() => _ = _world;
}
