namespace Conquest.Game;

/// <summary>A row of the card that shows nothing of the gun: its texts keep what the scene gives them.</summary>
public sealed class WeaponUpgradePieceInfo : CanvasInfoBase<GunData>
{
    public override void SetInfo(GunData data)
    {
    }

    public override void SetEvent()
    {
    }

    public override void RemoveEvent()
    {
    }
}
