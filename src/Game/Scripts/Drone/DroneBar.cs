using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The drone's bar: faces the camera and fills with the remaining fraction of the flight, coloured by it.</summary>
public sealed class DroneBar : Component
{
    public Image? _handler;

    public Gradient? _gradient;

    private Camera? _camera;

    protected override void Awake() => _camera = World.Cameras.Main;

    protected override void Update()
    {
        if (_camera.IsAlive())
        {
            Transform.Rotation = _camera.Transform.Rotation;
        }

        if (_handler is null)
        {
            return;
        }

        float fill = DroneController.GetRemainingTime();
        _handler.FillAmount = fill;
        if (_gradient is not null)
        {
            _handler.Color = _gradient.Evaluate(_handler.FillAmount);
        }
    }
}
