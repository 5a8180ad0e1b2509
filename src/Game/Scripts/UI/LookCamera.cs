using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A billboard: every frame its forward axis points at the main camera.</summary>
public sealed class LookCamera : Component
{
    public Camera? _camera;

    protected override void Awake() => _camera = World.Cameras.Main;

    protected override void Update()
    {
        if ((_camera ??= World.Cameras.Main) is { } camera && camera.IsAlive())
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}
