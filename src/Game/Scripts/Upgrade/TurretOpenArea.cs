namespace Conquest.Game;

/// <summary>The gold area of a slot's opening stage: its price is the slot kind's opening price; paying builds the first turret.</summary>
public class TurretOpenArea : UpgradeBase
{
    public TurretSaveManager? _saveManager;

    public override void DoUpgrage() => AdvanceSlot(_saveManager, "Open_Turret");

    public override void SetSlider() => TakeSharedRing(_saveManager);

    protected override string? PaidKey => _saveManager?.PaidKey;

    protected override void Awake()
    {
        _saveManager = GetComponentInParent<TurretSaveManager>();
        _piece = _saveManager?.GetTurretData()?.openPiece ?? 0;
    }
}
