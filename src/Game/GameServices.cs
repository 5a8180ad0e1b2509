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

    /// <summary>
    /// <paramref name="value"/> while it is alive in the attached world, else none: what a static reference to a
    /// scene's object (a registered manager, the shared path) means once its scene ended or the world was replaced.
    /// </summary>
    internal static T? Live<T>(T? value)
        where T : EngineObject => value.IsAlive() && ReferenceEquals(_world, value.World) ? value : null;
}
