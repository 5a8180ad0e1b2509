using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A pay-by-standing area, flat on the ground. Standing in it with the pointer up (a joystick drag holds the
/// pointer, so walking through pays nothing) fills its ring over about a second of play, then takes gold one
/// unit per step while coins jump from the soldier to the ring, until the price is paid; then the upgrade
/// happens. What was paid is stored under <see cref="PaidKey"/>, in the same commit as each coin's gold, so leaving
/// and coming back, or starting the game again, pays only the rest; what buys the upgrade clears it, in the same
/// commit as the upgrade. Contacts: entry takes the ring, staying may start a payment, exit ends it.
/// </summary>
public abstract class UpgradeBase : Component
{
    /// <summary>The world rotation that lays an area flat and turns it about its normal.</summary>
    public static readonly System.Numerics.Vector3 FlatAngles = new(90f, 0f, 345f);

    public const float PayStepSeconds = 0.012f;

    /// <summary>What was paid toward a price is stored under this prefix and the name of what it buys.</summary>
    public const string PaidKeyPrefix = "Paid_";

    /// <summary>The price still to pay.</summary>
    public Text? _pieceText;

    /// <summary>The ring: the area's own, or for turret areas the shared one, taken at each entry.</summary>
    public Image? _loadingImage;

    public AudioSource? _audioSource;

    /// <summary>Gold paid toward the current price; stored under <see cref="PaidKey"/> with each coin.</summary>
    public int _paidPiece;

    /// <summary>The price in gold.</summary>
    public int _piece;

    /// <summary>The soldier's coin sender met in the area.</summary>
    public Upgrader? _upgrader;

    protected readonly Wait delay = Wait.Seconds(PayStepSeconds);

    private Routine? _routine;
    private string? _paidKey;

    /// <summary>Whether a payment (the fill, then the paying) runs now.</summary>
    public bool IsPaying => _routine is { IsRunning: true };

    /// <summary>The soldier left: the ring empties, the payment and the coins stop. What was paid stays.</summary>
    public void ResetState()
    {
        CloseSlider();
        StopPayment();
    }

    /// <summary>Done when the price is paid.</summary>
    public abstract void DoUpgrage();

    /// <summary>Takes the ring at the soldier's entry.</summary>
    public abstract void SetSlider();

    /// <summary>Empties the ring: a turret area also hides the shared ring's holder and detaches it to the root.</summary>
    public virtual void CloseSlider()
    {
        TurretUpdateManager.ReleaseRing();
        SetFill(0f);
    }

    /// <summary>The payment: the ring fills with the frame's scaled time, then one gold unit per step.</summary>
    public virtual IEnumerator<Wait> Pay(Collider other)
    {
        var upgrader = other.GetComponent<Upgrader>();
        while (_loadingImage is { FillAmount: < 1f } ring)
        {
            if (RingHidden)
            {
                Log.Info("setSlider");
                SetSlider();
            }

            ring.FillAmount += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        while (true)
        {
            if (_paidPiece >= _piece)
            {
                upgrader?.StopCoin();

                // Cleared before the upgrade, so the next price it shows is whole; the upgrade and the clearing of
                // the stored part are one commit.
                _paidPiece = 0;
                using (World.Preferences.Batch())
                {
                    DoUpgrage();
                }

                yield break;
            }

            var coins = CoinManager.Required;
            if (coins.Gold <= 0)
            {
                upgrader?.StopCoin();
            }
            else
            {
                if (_loadingImage is not null)
                {
                    upgrader?.SendCoin(_loadingImage.GameObject);
                }

                using (World.Preferences.Batch())
                {
                    _paidPiece++;
                    coins.SpendGold(1);
                    if (_paidKey is not null)
                    {
                        World.Preferences.SetInt(_paidKey, _paidPiece);
                    }
                }

                ShowPrice();
            }

            yield return delay;
        }
    }

    /// <summary>Whether a payment may start here at all.</summary>
    protected virtual bool CanPay => true;

    /// <summary>
    /// The stored key of what was paid toward the price (<see cref="PaidKeyPrefix"/> and the name of what it buys),
    /// or none for an area that keeps it in memory; taken when the area starts. What buys the upgrade deletes it.
    /// </summary>
    protected abstract string? PaidKey { get; }

    /// <summary>Whether the ring's holder was hidden under a running fill (the shared ring, taken by another area).</summary>
    protected virtual bool RingHidden => TurretUpdateManager.instance?.sliderParent is { ActiveSelf: false };

    /// <summary>The price still to pay, on the area; none once a price lowered since is paid.</summary>
    protected void ShowPrice()
    {
        if (_pieceText is not null)
        {
            _pieceText.Value = Math.Max(_piece - _paidPiece, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected void SetFill(float fill)
    {
        if (_loadingImage is not null)
        {
            _loadingImage.FillAmount = fill;
        }
    }

    /// <summary>A turret area's entry: the shared ring moves under the slot, shown and empty.</summary>
    protected void TakeSharedRing(TurretSaveManager? slot)
    {
        _loadingImage = TurretUpdateManager.Required.TakeRing(slot);
        SetFill(0f);
    }

    /// <summary>
    /// A turret area's upgrade: its holder off, the sound, the shared ring left shown at the root, the slot's next
    /// stage (which takes this area with the old one), the ring emptied, and the two analytics events.
    /// </summary>
    protected void AdvanceSlot(TurretSaveManager? slot, string eventName)
    {
        if (Transform.Parent?.GetComponent<UpgradeAdControlManager>() is { } holder)
        {
            holder.RemoveEvent();
            holder.Enabled = false;
        }

        var manager = TurretUpdateManager.Required;
        manager.PlayTurretUpdateAudio();
        manager.sliderParent?.Transform.SetParent(null);
        slot?.SaveNewState();
        SetFill(0f);
        FirebaseManager.SendEvent(eventName, "1");
        FirebaseManager.SendEvent(eventName + "_" + LevelManager.GetCurrentCityName(), "1");
    }

    protected override void Start()
    {
        Transform.EulerAngles = FlatAngles;
        _paidKey = PaidKey;
        _paidPiece = _paidKey is null ? 0 : StoredValue.Int(_paidKey, 0, min: 0);
        ShowPrice();
    }

    protected override void OnDisable() => StopPayment();

    protected override void OnTriggerEnter(Collider other) => SetSlider();

    /// <summary>The start test: pointer up, no payment running, at least 1 gold.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled || !CanPay || World.Input.PointerHeld || IsPaying || CoinManager.Required.Gold < 1)
        {
            return;
        }

        if (other.GetComponent<Upgrader>() is not { } upgrader)
        {
            return;
        }

        _upgrader ??= upgrader;
        _routine = StartCoroutine(Pay(other));
    }

    protected override void OnTriggerExit(Collider other) => ResetState();

    private void StopPayment()
    {
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }

        _upgrader?.StopCoin();
        _upgrader = null;
    }
}
