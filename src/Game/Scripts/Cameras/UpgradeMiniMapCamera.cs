using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Shows the upgrade minimap while the character upgrade panel is open.</summary>
public sealed class UpgradeMiniMapCamera : Component
{
    public Camera? _camera;

    public void ChangeCamera(bool open)
    {
        if (_camera is not null)
        {
            _camera.Enabled = open;
        }
    }

    protected override void Start() => EventManager.OnChangeUpgradePanel.AddListener(ChangeCamera); // kept for the whole scene
}
