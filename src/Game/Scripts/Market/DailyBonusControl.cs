using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A daily bonus of the market: claimable one day after its last claim (its time stored under
/// <see cref="hasKey"/>, see <see cref="ClaimTime"/>), and from the first conquered city on. While it counts down
/// its text shows the time left, a tick each second of real time (so it runs while the market pauses play); when
/// claimable it shows the localised "FREE" and its button works: at once for the free kinds, while a rewarded ad
/// is ready for the others. Its amount is the remote one once this run's remote values arrived, else
/// <see cref="_amount"/>. The market's badge asks <see cref="ControlBonus"/>, which works on a market never opened.
/// </summary>
/// <remarks>
/// The first-time set-up (font, "FREE" entry, the claim button's binding) runs once, guarded by its own flag, so
/// enabling the bonus again or asking it for the badge never binds the button twice: one tap pays once, with or
/// without the "FontData" resource. A bonus whose <see cref="id"/> names no daily amount is reported once, by
/// name, and stays locked.
/// </remarks>
public abstract class DailyBonusControl : Component
{
    /// <summary>The string-table entry shown while the bonus can be claimed.</summary>
    public const string FreeKey = "FREE";

    /// <summary>A bonus is claimable this long after its last claim.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromDays(1);

    private static readonly Wait _delay = Wait.RealSeconds(1f);

    /// <summary>The stored key of this bonus's last claim time.</summary>
    public string hasKey = string.Empty;

    /// <summary>The remote key of this bonus's amount: one of <see cref="RemoteConfigManager.DailyAmountDefaults"/>.</summary>
    public string id = string.Empty;

    /// <summary>The time left, or "FREE" while claimable.</summary>
    public Text? countdownText;

    public Text? _amountText;

    /// <summary>The claim button.</summary>
    public Button? _addButton;

    /// <summary>The amount of the gold and money kinds; the remote one replaces it once remote values are applied.</summary>
    public int _amount;

    public DateTime lastClaimTime;

    /// <summary>The last claim plus a day, less now; zero (due) until a claim time was read.</summary>
    public TimeSpan timeToNextClaim;

    public LocalizedString? localizedString;

    private FontData? _fontData;
    private bool _isSetUp;
    private bool _isLocked;
    private Routine? _countdown;
    private Listeners? _whileEnabled;
    private Listeners? _untilRemoteValues;

    /// <summary>Whether the bonus may be claimed now (for the badge, after <see cref="ControlBonus"/>).</summary>
    public bool IsClaimable => _addButton?.Interactable == true;

    private bool IsStored => ClaimTime.IsStored(hasKey);

    private bool IsDue => timeToNextClaim <= TimeSpan.Zero;

    private static bool IsConquered => LevelManager.Required.Level >= 1;

    private DateTime Now => World.Platform.Clock.Now;

    private AdRequest Ad => new(GameObject);

    /// <summary>Grants the bonus.</summary>
    public abstract void TakeBonus();

    /// <summary>The set-up when enabled: first-time set-up, the countdown, the ad hub's reports, the amount.</summary>
    public virtual void InitValues()
    {
        SetUp();
        StartTimeCounter();
        (_whileEnabled ??= new()
        {
            { AdControl.OnLoadRewarded, CheckRewardedLoaded },
            { AdControl.OnGetRewardedResult, OnAdWatched },
        }).AddAll();
        SetUIInfo();
    }

    /// <summary>Reads the stored claim time and, when there is one, starts the countdown.</summary>
    public virtual void StartTimeCounter()
    {
        if (ReadClaimTime() is not { } stored)
        {
            CheckAdButtonVisibility();
            return;
        }

        lastClaimTime = stored;
        CalculateTimeToNextClaim();
        UpdateCountdownText();
        CheckAdButtonVisibility();
        StartCountdown();
    }

    /// <summary>
    /// Brings the bonus up to date, enabled or not, and answers whether it can be claimed now. The time left is
    /// written out only while the market shows it (opening the market writes it), so the badge's check in play
    /// makes no new text.
    /// </summary>
    public virtual bool ControlBonus()
    {
        SetUp();
        if (ReadClaimTime() is { } stored)
        {
            lastClaimTime = stored;
            CalculateTimeToNextClaim();
            if (countdownText is { IsActiveAndEnabled: true })
            {
                UpdateCountdownText();
            }
        }

        CheckAdButtonVisibility();
        return IsClaimable;
    }

    /// <summary>
    /// The rewarded kinds' check: the button is off unless the bonus is due (or was never claimed), a city is
    /// conquered and a rewarded ad is ready; a due bonus shows "FREE" and its stored time goes.
    /// </summary>
    public virtual void CheckAdButtonVisibility()
    {
        _addButton.SetInteractable(false);
        if (!OpenIfClaimable())
        {
            return;
        }

        if (AdRequest.IsReady)
        {
            _addButton.SetInteractable(true);
        }
    }

    /// <summary>The rewarded kinds' claim: asks for a rewarded ad while one is ready.</summary>
    public virtual void WatchAd() => Ad.AskWhenReady();

    /// <summary>A rewarded result: its own paid ad claims the bonus, its own unpaid one keeps it claimable; another's refreshes.</summary>
    public virtual void OnAdWatched(GameObject target, bool rewarded)
    {
        if (!Ad.IsMine(target))
        {
            CheckAdButtonVisibility();
            return;
        }

        if (rewarded)
        {
            // Paid first, and in one commit with the claim: a kill keeps both or neither.
            using (World.Preferences.Batch())
            {
                TakeBonus();
                RecordClaim();
            }

            return;
        }

        ClaimTime.Delete(hasKey);
        CheckAdButtonVisibility();
    }

    /// <summary>The ad hub's load report (every 1.5 s of real time): refresh.</summary>
    public void CheckRewardedLoaded(bool loaded) => CheckAdButtonVisibility();

    /// <summary>Shows the remote amount once this run's remote values arrived; until then waits for them.</summary>
    public void SetUIInfo()
    {
        if (_isLocked)
        {
            return;
        }

        if (RemoteConfigManager.instance is not { isInitFirebase: true } remote)
        {
            (_untilRemoteValues ??= new() { { EventManager.OnUpdateRemoteConfig, SetUIInfo } }).AddAll();
            return;
        }

        _amount = remote.GetDailyAmount(id);
        if (_amountText is not null)
        {
            _amountText.Value = _amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The last claim plus a day, less now; when that is past, or the claim lies ahead of now, the claim time
    /// becomes now and is stored (see <see cref="ClaimTime.Recompute"/>).
    /// </summary>
    public void CalculateTimeToNextClaim()
    {
        if (ClaimTime.Recompute(ref lastClaimTime, Period, Now, out timeToNextClaim))
        {
            SaveLastClaimTime();
        }
    }

    public void UpdateCountdownText()
    {
        if (countdownText is not null)
        {
            countdownText.Value = ClaimTime.Countdown(timeToNextClaim);
        }
    }

    /// <summary>Stores the claim time, when the bonus has one stored, and saves.</summary>
    public void SaveLastClaimTime()
    {
        if (IsStored)
        {
            ClaimTime.Write(hasKey, lastClaimTime);
        }
    }

    /// <summary>Shows the localised "FREE" in the locale's font and style.</summary>
    public void SetText()
    {
        if (countdownText is not null)
        {
            string? entry = localizedString is null ? null : World.Localization.GetString(localizedString);
            LocalizedText.Apply(countdownText, entry, _fontData);
        }
    }

    public void DeleteKey() => ClaimTime.Delete(hasKey);

    /// <summary>What the claim button does: a rewarded ad here, the free kinds take the bonus at once.</summary>
    protected virtual void Claim() => WatchAd();

    /// <summary>
    /// Whether the bonus is due (or was never claimed) and a city is conquered; then its stored time goes and
    /// "FREE" shows. A locked bonus (an unknown <see cref="id"/>) never is.
    /// </summary>
    protected bool OpenIfClaimable()
    {
        if (_isLocked || (!IsDue && IsStored) || !IsConquered)
        {
            return false;
        }

        // Asked every 5 s by the badge and at every load report of the ads: the store is touched only when it holds a claim.
        if (IsStored)
        {
            ClaimTime.Delete(hasKey);
        }

        SetText();
        return true;
    }

    /// <summary>A claim: now is stored and saved, a full day counts down, the button goes off until then.</summary>
    protected void RecordClaim()
    {
        lastClaimTime = Now;
        ClaimTime.Write(hasKey, lastClaimTime);
        CalculateTimeToNextClaim();
        UpdateCountdownText();
        _addButton.SetInteractable(false);
        StartCountdown();
    }

    protected override void OnEnable() => InitValues();

    protected override void OnDisable()
    {
        _whileEnabled?.RemoveAll();
        SaveLastClaimTime();
    }

    /// <summary>The first-time set-up, once: whichever of the enable hook and the badge query comes first runs it.</summary>
    private void SetUp()
    {
        if (_isSetUp)
        {
            return;
        }

        _isSetUp = true;
        _fontData = World.Resources.Load<FontData>(FontData.ResourceName);
        localizedString = new LocalizedString(LocalizedText.Table, FreeKey);
        _addButton?.OnClick.AddListener(Claim);
        if (!RemoteConfigManager.DailyAmountDefaults.ContainsKey(id))
        {
            _isLocked = true;
            Log.Error($"The daily bonus '{Name}' has the amount key {LogText.Quote(id)}, which is none of {string.Join(", ", RemoteConfigManager.DailyAmountDefaults.Keys)}; it stays locked.");
        }
    }

    /// <summary>The stored claim time, or none (absent, or unreadable and dropped).</summary>
    private DateTime? ReadClaimTime() => ClaimTime.Read(hasKey);

    private void StartCountdown()
    {
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    /// <summary>Each second of real time while a claim time is stored: recompute, rewrite, recheck.</summary>
    private IEnumerator<Wait> Countdown()
    {
        while (IsActiveAndEnabled)
        {
            if (IsStored)
            {
                CalculateTimeToNextClaim();
                UpdateCountdownText();
                CheckAdButtonVisibility();
            }

            yield return _delay;
        }
    }
}
