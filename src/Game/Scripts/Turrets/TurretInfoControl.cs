using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A turret's info spot: standing in it shows the turret's stats on the one info panel.</summary>
public class TurretInfoControl : Component
{
    public TurretController? _turretController;

    protected override void Awake() => _turretController = Transform.Parent?.GetComponent<TurretController>();

    protected override void OnTriggerEnter(Collider other) => TurretInfoCanvas.instance?.SetInfo(_turretController, GameObject);

    protected override void OnTriggerExit(Collider other) => TurretInfoCanvas.instance?.HidePanel();

    protected override void OnDisable()
    {
        if (Transform.ChildCount > 0)
        {
            TurretInfoCanvas.instance?.HidePanel();
        }
    }
}
