using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The game's static event bus. Its events live for the whole run, across scene loads; the level manager clears
/// them (but <see cref="OnOpenStore"/>) when the game scene ends, so a reloaded scene starts with empty events.
/// Listeners run in the order added; a listener whose component was destroyed is skipped.
/// </summary>
public static class EventManager
{
    // ----- weapons -----

    /// <summary>Select the gun of this slot index.</summary>
    public static readonly GameEvent<int> OnSelectWeapon = new();

    /// <summary>The data of the gun just selected.</summary>
    public static readonly GameEvent<GunData> OnSelectedWeapon = new();

    /// <summary>The selected gun's range may have changed.</summary>
    public static readonly GameEvent OnSetWeaponDistance = new();

    // ----- level flow -----

    /// <summary>The soldier died or the base was destroyed.</summary>
    public static readonly GameEvent OnFail = new();

    /// <summary>The fail panel's try-again was chosen.</summary>
    public static readonly GameEvent OnTry = new();

    /// <summary>Revive after a fail.</summary>
    public static readonly GameEvent OnRetry = new();

    /// <summary>The home base was destroyed.</summary>
    public static readonly GameEvent OnBaseFail = new();

    /// <summary>Every enemy of the city is dead.</summary>
    public static readonly GameEvent OnWin = new();

    /// <summary>The city is conquered and the stored level raised.</summary>
    public static readonly GameEvent OnCompleteLevel = new();

    /// <summary>A gold mine calls the natives.</summary>
    public static readonly GameEvent<GameObject> OnGoGoldMine = new();

    /// <summary>The next city is open.</summary>
    public static readonly GameEvent OnStartNextLevel = new();

    /// <summary>The home base reached its stop after a conquest: show the win panel.</summary>
    public static readonly GameEvent OnShowWinPanel = new();

    /// <summary>A panel pays gold (the coins fly to the balance).</summary>
    public static readonly GameEvent OnEarnWinGold = new();

    /// <summary>The soldier has taken the flag.</summary>
    public static readonly GameEvent OnTakeFlag = new();

    /// <summary>Recolour the conquered ground.</summary>
    public static readonly GameEvent OnChangeGroundColor = new();

    /// <summary>The win panel was closed: play goes on.</summary>
    public static readonly GameEvent OnContinue = new();

    /// <summary>The home base's next stop.</summary>
    public static readonly GameEvent<Vector3> OnSaveBasePosition = new();

    /// <summary>The home base has arrived at its stop.</summary>
    public static readonly GameEvent OnBaseTransportComplete = new();

    /// <summary>The character upgrade panel opened (true) or closed.</summary>
    public static readonly GameEvent<bool> OnChangeUpgradePanel = new();

    /// <summary>Guide the soldier to this target.</summary>
    public static readonly GameEvent<GameObject> OnShowNavigation = new();

    // ----- pickups and natives -----

    /// <summary>Gold pickups fly to this collector.</summary>
    public static readonly GameEvent<GameObject> OnCollectGold = new();

    /// <summary>Money pickups fly to this collector.</summary>
    public static readonly GameEvent<GameObject> OnCollectMoney = new();

    /// <summary>Natives were freed from a prison: the templates of the natives, and the prison that held them.</summary>
    public static readonly GameEvent<List<Prefab>, GameObject> OnCollectNative = new();

    // ----- the nuke -----

    /// <summary>A nuke was launched.</summary>
    public static readonly GameEvent OnSendNuke = new();

    /// <summary>The nuke has struck.</summary>
    public static readonly GameEvent OnCompletedNuke = new();

    // ----- remote values, panels and settings -----

    /// <summary>Remote values were applied.</summary>
    public static readonly GameEvent OnUpdateRemoteConfig = new();

    /// <summary>Open the market screen; the text names the origin ("MoneyButton", "GoldButton", "MarketButton", "Nuke").</summary>
    public static readonly GameEvent<string> OnOpenStore = new();

    /// <summary>A frame-rate option was chosen.</summary>
    public static readonly GameEvent<GameObject> OnSetFrameRate = new();

    /// <summary>Removes every listener of every event except <see cref="OnOpenStore"/>.</summary>
    public static void RemoveAllListeners()
    {
        OnSelectWeapon.RemoveAllListeners();
        OnSelectedWeapon.RemoveAllListeners();
        OnSetWeaponDistance.RemoveAllListeners();
        OnFail.RemoveAllListeners();
        OnTry.RemoveAllListeners();
        OnRetry.RemoveAllListeners();
        OnBaseFail.RemoveAllListeners();
        OnWin.RemoveAllListeners();
        OnCompleteLevel.RemoveAllListeners();
        OnGoGoldMine.RemoveAllListeners();
        OnStartNextLevel.RemoveAllListeners();
        OnShowWinPanel.RemoveAllListeners();
        OnEarnWinGold.RemoveAllListeners();
        OnTakeFlag.RemoveAllListeners();
        OnChangeGroundColor.RemoveAllListeners();
        OnContinue.RemoveAllListeners();
        OnSaveBasePosition.RemoveAllListeners();
        OnBaseTransportComplete.RemoveAllListeners();
        OnChangeUpgradePanel.RemoveAllListeners();
        OnShowNavigation.RemoveAllListeners();
        OnCollectGold.RemoveAllListeners();
        OnCollectMoney.RemoveAllListeners();
        OnCollectNative.RemoveAllListeners();
        OnSendNuke.RemoveAllListeners();
        OnCompletedNuke.RemoveAllListeners();
        OnUpdateRemoteConfig.RemoveAllListeners();
        OnSetFrameRate.RemoveAllListeners();
    }
}
