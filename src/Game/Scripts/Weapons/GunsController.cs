namespace Conquest.Game;

/// <summary>The gun holder: one slot per gun; it stores the selected slot and publishes the selected gun's data.</summary>
public partial class GunsController : Conquest.Engine.Component
{
    public const string SelectedGunKey = "SelectedGun";

    /// <summary>The selected slot index, straight from the store.</summary>
    public static int SelectedGun
    {
        get => GameServices.Preferences.GetInt(SelectedGunKey, 0);
        set => GameServices.Preferences.SetInt(SelectedGunKey, value);
    }

    /// <summary>The selected gun's data, in memory only.</summary>
    public static GunData? SelectedGunData { get; set; }
}
