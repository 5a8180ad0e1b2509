using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The world the game runs in, for the game's static helpers (error reports, analytics, the stored city name)
/// that have no component to ask. The host attaches the world once, before loading the first scene.
/// </summary>
public static class GameServices
{
    private static World? _world;

    public static World World => _world ?? throw new InvalidOperationException("No game world is attached; attach one before loading a scene.");

    public static IPreferences Preferences => World.Preferences;

    public static void Attach(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>True when <paramref name="world"/> is the attached one.</summary>
    internal static bool IsCurrent(World world) => ReferenceEquals(_world, world);
}
