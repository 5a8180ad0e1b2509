using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A turret: one built stage of a turret slot. It takes the row of its kind's table at <see cref="_turretLevel"/>,
/// writes the row's own index into it, sizes its range (the sphere volume on its first child, the range object,
/// which also carries its two states) to the row's distance, and prices the next stage.
/// </summary>
public class TurretController : Component
{
    /// <summary>The table of this turret kind.</summary>
    public TurretData? _turretData;

    /// <summary>The index of the row this stage uses.</summary>
    public int _turretLevel;

    /// <summary>The row in use.</summary>
    public TurretInfo? turretInfo;

    /// <summary>The attack state on the range object; its target list is what the bullets aim at.</summary>
    public TurretAttackState? turretAttackState;

    private SphereCollider? _collider;

    private TurretData Data => _turretData ?? throw new InvalidOperationException($"The turret '{Name}' has no turret data.");

    /// <summary>The next row, or the row in use at the last row.</summary>
    public TurretInfo UpgradeInfo
    {
        get
        {
            var rows = Data.turretInfos;
            return _turretLevel + 1 == rows.Length ? Row(_turretLevel) : Row(_turretLevel + 1);
        }
    }

    /// <summary>The gold price of the upgrade from the row in use.</summary>
    public int GetPiece() => Row(_turretLevel).piece;

    protected override void Awake()
    {
        turretInfo = Row(_turretLevel);
        turretInfo.level = _turretLevel;
        var range = Transform.ChildCount > 0 ? Transform.GetChild(0) : throw new InvalidOperationException($"The turret '{Name}' has no range object.");
        _collider = range.GetComponent<SphereCollider>() ?? throw new InvalidOperationException($"The range object of '{Name}' has no sphere volume.");
        _collider.Radius = turretInfo.distance;
        turretAttackState = range.GetComponent<TurretAttackState>();
    }

    private TurretInfo Row(int index)
    {
        var rows = Data.turretInfos;
        return (uint)index < (uint)rows.Length
            ? rows[index]
            : throw new InvalidOperationException($"The turret '{Name}' uses row {index} of '{Data.Name}', which has {rows.Length} rows.");
    }
}
