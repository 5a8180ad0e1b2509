using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The ad area of a turret slot's stage: after its rewarded ad paid out, the slot advances 0.5 s later exactly as
/// if the price had been paid. On an opening stage (<see cref="_isFirstOpen"/>) it reports an opening, else an
/// upgrade.
/// </summary>
public class TurretOpenWithAd : OpenWithADBase
{
    public bool _isFirstOpen;

    public override void DoUpgrade()
    {
        StopListening();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        SetFill(0f);
        StartCoroutine(Advance());
    }

    private IEnumerator<Wait> Advance()
    {
        var manager = TurretUpdateManager.Required;
        yield return manager.delay;
        _controlManager?.RemoveEvent();
        manager.PlayTurretUpdateAudio();
        _saveManager?.SaveNewState();
        string name = _isFirstOpen ? "Open_Turret_With_Rewarded" : "Upgrade_Turret_With_Rewarded";
        FirebaseManager.SendEvent(name, "1");
        FirebaseManager.SendEvent(name + "_" + LevelManager.GetCurrentCityName(), "1");
    }
}
