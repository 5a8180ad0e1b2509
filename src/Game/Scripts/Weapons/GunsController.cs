using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The gun holder: its children are the gun slots, a slot's child index being the gun's slot index, and the
/// shooter of a slot sits on the slot's first child. It shows the selected slot, stores the choice, hands the
/// slot's shooter to the soldier's attack state and keeps the selected gun's data, whose range the soldier, the
/// natives and the drone follow.
/// </summary>
public partial class GunsController : Component
{
    public const string SelectedGunKey = "SelectedGun";

    /// <summary>The soldier's attack state, which fires the selected gun.</summary>
    public AttackState? attackState;

    /// <summary>The selected slot index, straight from the store.</summary>
    public static int SelectedGun
    {
        get => GameServices.Preferences.GetInt(SelectedGunKey, 0);
        set => GameServices.Preferences.SetInt(SelectedGunKey, value);
    }

    /// <summary>The selected gun's data, in memory only.</summary>
    public static GunData? SelectedGunData { get; set; }

    /// <summary>Shows the slot of <paramref name="weapon"/>, stores it and hands its shooter to the attack state.</summary>
    public void SelectNewGun(int weapon)
    {
        Transform.GetChild(SelectedGun).GameObject.SetActive(false);
        SelectedGun = weapon;
        var slot = Transform.GetChild(weapon);
        slot.GameObject.SetActive(true);

        var state = attackState ?? throw new InvalidOperationException($"The gun holder '{Name}' has no attack state.");
        var shooter = slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<ShootBase>() : null;
        state.SetWepaon(shooter ?? throw new InvalidOperationException($"Gun slot {weapon} of '{Name}' has no shooter on its first child."));
    }

    /// <summary>The weapons panel's answer: its gun data becomes the selected one.</summary>
    public void SetNewGun(GunData gunData)
    {
        SelectedGunData = gunData;
        EventManager.OnSetWeaponDistance.Invoke();
        try
        {
            string gunName = gunData.gunName;
            FirebaseManager.SendEvent("Selected_Gun_" + gunName, gunName);
            FirebaseManager.SendEvent("Selected_Gun_" + gunName + "_" + LevelManager.GetCurrentCityName(), gunName);
        }
        catch (Exception exception)
        {
            CrashControl.CrashError(exception.Message);
        }
    }

    /// <summary>A new city opens: which gun, at which level, starts it.</summary>
    public void SendEvent()
    {
        if (SelectedGunData is not { } gun)
        {
            return;
        }

        try
        {
            string level = gun.Level.ToString(CultureInfo.InvariantCulture);
            FirebaseManager.SendEvent("Start_W_" + gun.gunName + "_Level_" + level + "_" + LevelManager.GetCurrentCityName(), level);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    /// <summary>Whether <paramref name="shooter"/> sits on a slot of a gun holder, and that slot is the selected one.</summary>
    internal static bool IsInSelectedSlot(Component shooter)
    {
        var slot = shooter.Transform.Parent;
        return slot?.Parent is { } holder
            && holder.GetComponent<GunsController>() is not null
            && slot.GetSiblingIndex() == SelectedGun;
    }

    // The slots are inactive in the scene: showing the stored one wakes its shooter, which publishes its data.
    // A stored slot this holder does not have counts as none chosen.
    protected override void Awake() =>
        Transform.GetChild(StoredValue.Int(SelectedGunKey, 0, 0, Transform.ChildCount - 1)).GameObject.SetActive(true);

    protected override void Start()
    {
        // Kept for the whole scene; the bus is cleared at its end.
        EventManager.OnSelectWeapon.AddListener(SelectNewGun);
        EventManager.OnSelectedWeapon.AddListener(SetNewGun);
        EventManager.OnStartNextLevel.AddListener(SendEvent);
        EventManager.OnSelectWeapon.Invoke(SelectedGun);
    }
}
