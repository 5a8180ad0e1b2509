namespace Conquest.Game;

/// <summary>
/// The gold area on a built turret (child 0 of the holder on the turret root): its price is the turret row's,
/// and paying builds the slot's next stage.
/// </summary>
public class TurretUpgrade : UpgradeBase
{
    public TurretSaveManager? _saveManager;

    public override void DoUpgrage() => AdvanceSlot(_saveManager, "Upgrade_Turret");

    public override void SetSlider() => TakeSharedRing(_saveManager);

    protected override string? PaidKey => _saveManager?.PaidKey;

    protected override void Awake()
    {
        var turret = Transform.Parent?.Parent?.GetComponent<TurretController>()
            ?? throw new InvalidOperationException($"The upgrade area '{Name}' is not on a turret's area holder.");
        _piece = turret.GetPiece();
    }

    protected override void OnEnable() => _saveManager = GetComponentInParent<TurretSaveManager>();
}
