using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The area holder on every turret-slot stage that can advance: child 0 is the gold area, child 1 the
/// rewarded-ad area. At start remote and editor flags choose what the stage offers: gold, the ad, or both. While
/// it offers the ad, each rewarded-ad load report shows the ad area exactly when an ad may be shown now or the
/// soldier is in the middle of using it (<see cref="isTrigger"/>).
/// </summary>
/// <remarks>
/// On an opening stage the holder is the stage's root, so its parent is the slot; on a turret its parent is
/// the turret root. A turret level the remote table has no upgrade flag for offers gold only.
/// </remarks>
public class UpgradeAdControlManager : Component
{
    /// <summary>Offer the ad area alone; an opening stage takes the slot's flag while the remote switch allows it.</summary>
    public bool _onlyAd;

    /// <summary>Offer the ad area beside the gold area.</summary>
    public bool _withAd;

    /// <summary>Set while the soldier waits in the ad area for its ad: it stays shown meanwhile.</summary>
    public bool isTrigger;

    private Listeners? _listening;

    /// <summary>Whether the holder listens to the load reports.</summary>
    public bool IsListening { get; private set; }

    /// <summary>A load report: shows the ad area when an ad may be shown now or one is pending; the reported value is not used.</summary>
    public void Control(bool loaded)
    {
        if (!this.IsAlive() || !IsActiveAndEnabled)
        {
            return;
        }

        try
        {
            bool shown = ApplovinControl.Required.ISReadyRewarded() || isTrigger;
            Transform.GetChild(1).GameObject.SetActive(shown);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            RemoveEvent();
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    /// <summary>Stops listening to the load reports.</summary>
    public void RemoveEvent()
    {
        _listening?.RemoveAll();
        IsListening = false;
    }

    protected override void Start()
    {
        var remote = RemoteConfigManager.Required;
        var parent = Transform.Parent;
        if (parent?.GetComponent<TurretSaveManager>() is { } slot && remote.IsTurretOpenWithAd())
        {
            _onlyAd = slot.onlyAd;
        }

        if (parent?.GetComponent<TurretController>() is { } turret && !remote.IsTurretUpgradeWithAd(turret._turretLevel))
        {
            Transform.GetChild(0).GameObject.SetActive(true);
            return;
        }

        Transform.GetChild(0).GameObject.SetActive(!_onlyAd);
        if (!_onlyAd && !_withAd)
        {
            Enabled = false;
            return;
        }

        (_listening ??= new() { { AdControl.OnLoadRewarded, Control } }).AddAll();
        IsListening = true;
    }

    protected override void OnDisable() => RemoveEvent();
}
