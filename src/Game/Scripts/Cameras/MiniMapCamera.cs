using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Shows the minimap while the win panel is up and after a fail, until the next city opens.</summary>
public sealed class MiniMapCamera : Component
{
    private Camera? _camera;

    public void SetCamera() => View.Enabled = true;

    public void CloseCamera() => View.Enabled = false;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start()
    {
        // Kept for the whole scene; the bus is cleared at its end.
        EventManager.OnShowWinPanel.AddListener(SetCamera);
        EventManager.OnFail.AddListener(SetCamera);
        EventManager.OnStartNextLevel.AddListener(CloseCamera);
    }

    private Camera View => _camera ?? throw new InvalidOperationException($"'{Name}' has no camera.");
}
