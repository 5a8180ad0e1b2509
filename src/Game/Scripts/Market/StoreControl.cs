using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Opens the market screen whenever anything raises <see cref="EventManager.OnOpenStore"/>, once while it shows,
/// with an analytics event naming the origin, and pushes it on the back-key stack (play pauses). Every 5 s of
/// play it asks two daily bonuses whether one can be claimed and shows the badge when one can; it asks the
/// second only when the first says no. It sits on an always-active object: its listener and routines are set
/// up at start only, and the market's listener, which the bus's clearing spares, leaves with its disable.
/// </summary>
public sealed class StoreControl : Component
{
    public const float BadgeSeconds = 5f;

    private static readonly Wait _badgePeriod = Wait.Seconds(BadgeSeconds);

    /// <summary>The market's opener, shown from start.</summary>
    public Button? _storeButton;

    public GameObject? _marketPanel;

    /// <summary>Shown while a daily bonus can be claimed.</summary>
    public GameObject? _dailyIcon;

    public DailyBonusControl? _dailyGold;
    public DailyBonusControl? _dailyMoney;

    private Listeners? _sinceStart;

    public void OpenStore(string origin)
    {
        var panel = Panel;
        if (panel.ActiveSelf)
        {
            return;
        }

        panel.SetActive(true);
        FirebaseManager.SendEvent("Open_Store_With_" + origin, "Open_Store");
        BackKeyManager.Required.SetUI(panel);
    }

    /// <summary>The market's opener is there from the first frame.</summary>
    public IEnumerator<Wait> Control()
    {
        _storeButton.Show(true);
        yield break;
    }

    /// <summary>The badge, every 5 s of scaled time: it stands still while play is paused.</summary>
    public IEnumerator<Wait> ControlDailyBonus()
    {
        while (true)
        {
            yield return _badgePeriod;
            if (!IsActiveAndEnabled)
            {
                yield break;
            }

            bool claimable = _dailyGold?.ControlBonus() == true || _dailyMoney?.ControlBonus() == true;
            _dailyIcon?.SetActive(claimable);
        }
    }

    protected override void Start()
    {
        StartCoroutine(Control());
        StartCoroutine(ControlDailyBonus());
        (_sinceStart = new() { { EventManager.OnOpenStore, OpenStore } }).AddAll();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private GameObject Panel => _marketPanel ?? throw new InvalidOperationException($"The store control '{Name}' has no market panel.");
}
