using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Hands the view to the camera that follows the home base while it drives between gates.</summary>
public sealed class BaseCamera : Component
{
    public const int Watching = 10;
    public const int Resting = 1;

    private VirtualCamera? _camera;

    public void IncreasePriority() => Rig.Priority = Watching;

    public void DecreasePriority() => Rig.Priority = Resting;

    protected override void Awake()
    {
        _camera = GetComponent<VirtualCamera>();

        // Kept for the whole scene; the bus is cleared at its end.
        EventManager.OnBaseFail.AddListener(IncreasePriority);
        EventManager.OnCompleteLevel.AddListener(IncreasePriority);
        EventManager.OnBaseTransportComplete.AddListener(DecreasePriority);
    }

    private VirtualCamera Rig => _camera ?? throw new InvalidOperationException($"'{Name}' has no rig camera.");
}
