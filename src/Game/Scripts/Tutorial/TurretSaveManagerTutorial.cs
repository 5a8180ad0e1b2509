using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The first city's first turret slot: a turret slot that also switches its hint off once a turret stands
/// there (built now, or before this start), which moves the guide line on to the attack zone.
/// </summary>
public sealed class TurretSaveManagerTutorial : TurretSaveManager
{
    public TutorialTurretOpen? _turretOpen;

    public override void SaveNewState()
    {
        base.SaveNewState();
        SwitchHintOff();
    }

    protected override void Awake()
    {
        _turretOpen = GetComponent<TutorialTurretOpen>();
        if (StoredCount > 0)
        {
            SwitchHintOff();
        }
    }

    private void SwitchHintOff()
    {
        if (_turretOpen is not null)
        {
            _turretOpen.Enabled = false;
        }
    }
}
