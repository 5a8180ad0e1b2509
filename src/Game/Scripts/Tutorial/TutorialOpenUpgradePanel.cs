using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The upgrade tip: it watches the gold and, on a gain that leaves more than 30, pauses the game, switches the
/// back key off and reveals the HUD's upgrade opener with the tip. The remembered gold follows the balance down
/// only, so a player who spent first must gain past the low mark and past 30. It waits while the win or fail
/// panel is up, and also while the opener is not usable: between a taken flag and the win panel's close (when
/// pickups still raise the gold) the tip would otherwise pause play behind an opener nobody can press, with
/// the back key off. An error in the watch opens the tip at once and stops the watch.
/// </summary>
public sealed class TutorialOpenUpgradePanel : Component
{
    public const int GoldToOpen = 30;

    public GameObject? _panel;
    public GameObject? _upgradeButton;
    public GameObject? _winpanel;
    public GameObject? _failPanel;
    public int _lastGoldCount;

    private Button? _opener;
    private bool _stopped;
    private int _lastLoggedGold = -1;

    public void OpenPanel()
    {
        BackKeyManager.instance?.CloseManager();
        Time.TimeScale = 0f;
        _upgradeButton?.SetActive(true);
        _panel?.SetActive(true);
    }

    protected override void Start()
    {
        _upgradeButton?.SetActive(false);
        _opener = _upgradeButton?.GetComponentInParent<Button>(includeInactive: true); // on the opener, or above what shows of it
        try
        {
            _lastGoldCount = CoinManager.Required.Gold;
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    protected override void Update()
    {
        if (_stopped)
        {
            return;
        }

        try
        {
            Watch();
        }
        catch (Exception exception)
        {
            _stopped = true;
            Log.Warning($"The upgrade tip's watch failed and the tip opens now: {exception.Message}");
            OpenPanel();
        }
    }

    private void Watch()
    {
        if (IsShown(_upgradeButton) || IsShown(_winpanel) || IsShown(_failPanel) || CoinManager.instance is not { } coins)
        {
            return;
        }

        if (_opener is { Interactable: false })
        {
            return;
        }

        int gold = coins.Gold;
        if (gold == _lastGoldCount)
        {
            return;
        }

        if (gold < _lastGoldCount)
        {
            _lastGoldCount = gold;
            return;
        }

        // One line per balance seen, not one per frame while the gain stays below the mark.
        if (gold != _lastLoggedGold)
        {
            _lastLoggedGold = gold;
            Log.Debug(_lastGoldCount.ToString(CultureInfo.InvariantCulture));
        }

        if (gold > GoldToOpen)
        {
            OpenPanel();
        }
    }

    private static bool IsShown(GameObject? panel) => panel is not null && panel.ActiveSelf;
}
