using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// An area that pays for its step with a rewarded ad: standing in it with the pointer up fills the shared turret
/// ring by 0.35 a second of physics time (about 2.9 s); full, it asks for a rewarded ad with its own object,
/// or, with none to show, starts filling again. Only its own rewarded answer makes the step; a failed or closed
/// ad leaves the ring full until the soldier leaves. Leaving empties the ring and re-arms the area 0.5 s later.
/// </summary>
/// <remarks>
/// The area also re-arms whenever it is shown again: a report that hides it during its 0.5 s re-arm ends that
/// routine with the object, and without this it would keep waiting for an answer for the rest of the visit.
/// </remarks>
public abstract class OpenWithADBase : Component
{
    public const float FillPerSecond = 0.35f;

    /// <summary>The shared ring, taken at each entry.</summary>
    public Image? _loadingImage;

    public UpgradeAdControlManager? _controlManager;

    public TurretSaveManager? _saveManager;

    /// <summary>The ring is full and the area waits for its ad's answer; no filling meanwhile.</summary>
    public bool isDone;

    protected Collider? _collider;

    private Listeners? _whileEnabled;

    /// <summary>Whether the soldier stands in the area (from its entry to its exit).</summary>
    public bool IsInside { get; private set; }

    private AdRequest Ad => new(GameObject);

    /// <summary>The step this area pays for, after its rewarded ad paid out.</summary>
    public abstract void DoUpgrade();

    /// <summary>Fill 0 and ready to fill again.</summary>
    public void ResetUpgrade()
    {
        SetFill(0f);
        isDone = false;
    }

    /// <summary>The entry: the shared ring moves under the slot, shown and empty.</summary>
    public void SetSlider()
    {
        _loadingImage = TurretUpdateManager.Required.TakeRing(_saveManager);
        SetFill(0f);
    }

    /// <summary>The ring's holder hidden and detached to the root, the ring empty.</summary>
    public void CloseSlider()
    {
        TurretUpdateManager.ReleaseRing();
        SetFill(0f);
    }

    /// <summary>Full: the ad when one may be shown now, else the ring empties to fill again.</summary>
    public void ShowRewardedAd()
    {
        if (!Ad.AskWhenReady())
        {
            ResetUpgrade();
        }
    }

    /// <summary>Only this area's own reward makes the step.</summary>
    public void ControlRewardedResult(GameObject target, bool success)
    {
        if (success && Ad.IsMine(target) && this.IsAlive())
        {
            DoUpgrade();
        }
    }

    protected void StopListening() => _whileEnabled?.RemoveAll();

    protected void SetFill(float fill)
    {
        if (_loadingImage is not null)
        {
            _loadingImage.FillAmount = fill;
        }
    }

    protected override void Awake()
    {
        _controlManager = GetComponentInParent<UpgradeAdControlManager>(includeInactive: true);
        _saveManager = GetComponentInParent<TurretSaveManager>(includeInactive: true);
        _collider = GetComponent<Collider>();
    }

    protected override void OnEnable()
    {
        (_whileEnabled ??= new() { { AdControl.OnGetRewardedResult, ControlRewardedResult } }).AddAll();
        Rearm();
    }

    protected override void OnDisable()
    {
        StopListening();
        IsInside = false;
    }

    protected override void Start() => Transform.EulerAngles = UpgradeBase.FlatAngles;

    protected override void OnTriggerEnter(Collider other)
    {
        IsInside = true;
        SetSlider();
    }

    /// <summary>Each physics step inside: the ring fills while the pointer is up; full, the ad is asked for.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (TurretUpdateManager.instance?.sliderParent is { ActiveSelf: false })
        {
            SetSlider();
        }

        if (World.Input.PointerHeld || isDone || _loadingImage is not { } ring)
        {
            return;
        }

        if (ring.FillAmount < 1f)
        {
            ring.FillAmount += FillPerSecond * Time.FixedDeltaTime;
        }

        if (ring.FillAmount >= 1f)
        {
            isDone = true;
            if (_controlManager is not null)
            {
                _controlManager.isTrigger = true;
            }

            ShowRewardedAd();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        IsInside = false;
        CloseSlider();
        other.GetComponent<Upgrader>()?.StopCoin();
        if (_controlManager is not null)
        {
            _controlManager.isTrigger = false;
        }

        StartCoroutine(RearmLater());
    }

    private IEnumerator<Wait> RearmLater()
    {
        yield return TurretUpdateManager.Required.delay;
        Rearm();
    }

    /// <summary>Ready again: the volume on, the ring empty, no answer awaited.</summary>
    private void Rearm()
    {
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        ResetUpgrade();
    }
}
