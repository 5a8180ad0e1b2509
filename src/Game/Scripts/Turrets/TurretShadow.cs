using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A shadow shown only while its carrier is off: moved out beside the carrier, it outlives it.</summary>
public class TurretShadow : Component
{
    public GameObject? _shadow;

    protected override void OnEnable() => _shadow?.SetActive(false);

    protected override void OnDisable()
    {
        try
        {
            if (_shadow is { } shadow)
            {
                shadow.Transform.SetParent(Transform.Parent);
                shadow.SetActive(true);
            }
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }
}
