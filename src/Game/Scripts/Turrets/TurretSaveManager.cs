using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A turret slot: the stage stored under <see cref="SaveManager._id"/> (an index into <see cref="_turrets"/>,
/// default 0) is built as the slot's child at start and replaced on each step. Stage 0 is the opening stage (its
/// root the area holder that pays for the first turret); every later stage is a turret whose area holder, where
/// it has one, pays for the next. A stored index past the last stage (an edited store, or fewer stages in newer
/// content) builds the last one, below 0 stage 0, each with a warning.
/// </summary>
public class TurretSaveManager : SaveManager
{
    /// <summary>Every slot's id starts with this, then the city and the slot's number.</summary>
    public const string IdPrefix = "Turret_";

    /// <summary>The stage templates, in order.</summary>
    public List<Prefab> _turrets = [];

    public Image? _slider;

    /// <summary>The slot's turret kind; its opening price is what the opening stage asks.</summary>
    public TurretData? _turretData;

    /// <summary>The slot opens only through a rewarded ad while the remote flag allows it.</summary>
    public bool onlyAd;

    /// <summary>The stored key of what was paid toward the slot's next stage; advancing the slot, by gold or by an ad, clears it.</summary>
    public string PaidKey => UpgradeBase.PaidKeyPrefix + _id;

    public Image? GetSlider() => _slider;

    public TurretData? GetTurretData() => _turretData;

    /// <summary>Advances one stage: the sound, the stored index, the old stage out and the new one in. Nothing at the last stage.</summary>
    public override void SaveNewState()
    {
        int stage = StageIndex(StoredCount);
        if (stage + 1 >= _turrets.Count)
        {
            return;
        }

        TurretUpdateManager.instance?.PlayTurretUpdateAudio();
        var store = World.Preferences;
        using (store.Batch())
        {
            StoredCount = stage + 1;
            store.DeleteKey(PaidKey);
        }

        DestroyLastChilds();
        OpenState();
    }

    /// <summary>Destroys the stage built now; it goes at the end of the frame, so its components see the rest of it.</summary>
    public override void DestroyLastChilds()
    {
        var current = currentObject;
        currentObject = null;
        Destroy(current);
    }

    /// <summary>Builds the stored stage as the slot's child, in the template's local placement, and shows it.</summary>
    public override void OpenState()
    {
        int stage = StoredValue.Stage(_id, _turrets.Count, Name);
        currentObject = Instantiate(_turrets[stage], Transform);
        currentObject.SetActive(true);
    }

    /// <summary>Builds the stored stage; the slot's own children stay.</summary>
    protected override void Start()
    {
        if (string.IsNullOrEmpty(_id))
        {
            throw new InvalidOperationException($"The turret slot '{Name}' has no id.");
        }

        if (_turrets.Count == 0)
        {
            throw new InvalidOperationException($"The turret slot '{Name}' has no stages.");
        }

        OpenState();
    }

    private int StageIndex(int stored) => Math.Clamp(stored, 0, _turrets.Count - 1);
}
