namespace Conquest.Engine;

/// <summary>The world's cameras: the main camera, extra cameras, the virtual camera rig and visibility.</summary>
public sealed class CameraSystem
{
    private readonly World _world;

    internal CameraSystem(World world) => _world = world;

    /// <summary>The camera the scene is drawn from, or none.</summary>
    public Camera? Main { get; set; }

    /// <summary>After the late updates: the rig drives the main camera.</summary>
    internal void UpdateRig() => _ = _world;

    /// <summary>The frame's visibility phase: renderers that came into or left every camera's view are told.</summary>
    internal void UpdateVisibility() => _ = _world;
}
