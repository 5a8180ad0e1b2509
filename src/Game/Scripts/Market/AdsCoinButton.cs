using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The timed coin offer: once "Ad_Coin_Frequency" hours passed since it last paid (its time stored under
/// <see cref="hasKey"/>, see <see cref="ClaimTime"/>) and while a rewarded ad is ready, a bubble offers 40 to 80
/// gold for 80 s; a paid ad counts the gold up on the balance and starts the next wait. It checks 3 s after start
/// and then every 180 s, and at every rewarded result, all in real time, so it also opens while play is paused.
/// It sits on an always-active object apart from its bubble, since hiding the bubble must not stop its checks.
/// </summary>
/// <remarks>
/// A check that finds the offer due while the bubble shows hides it (another screen's rewarded result, a failed
/// ad, a tap with no ad ready); the next check may open a new window with a new amount. Each window ends its
/// own 80 s: a window that closed early stops its timer, so the next one is not cut short by it.
/// </remarks>
public sealed class AdsCoinButton : Component
{
    public const float FirstCheckSeconds = 3f;
    public const float CheckSeconds = 180f;
    public const float WindowSeconds = 80f;

    private static readonly Wait _firstCheck = Wait.RealSeconds(FirstCheckSeconds);
    private static readonly Wait _delay = Wait.RealSeconds(CheckSeconds);
    private static readonly Wait _window = Wait.RealSeconds(WindowSeconds);

    /// <summary>The stored key of the last paid claim.</summary>
    public string hasKey = string.Empty;

    /// <summary>The bubble, shown only while an offer window is open.</summary>
    public GameObject? _panel;

    public Button? _button;

    /// <summary>The offered amount.</summary>
    public Text? _coinCount;

    /// <summary>The gold of the open (or last) window.</summary>
    public int _count;

    public DateTime lastClaimTime;

    /// <summary>The last claim plus the remote hours, less now; zero (due) until a claim time was read.</summary>
    public TimeSpan timeToNextClaim;

    private Routine? _openWindow;
    private Listeners? _sinceStart;

    private bool IsStored => ClaimTime.IsStored(hasKey);

    private bool IsShowing => _panel?.ActiveSelf == true;

    private DateTime Now => World.Platform.Clock.Now;

    private AdRequest Ad => new(GameObject);

    /// <summary>Brings the offer up to date: opens a window when it is due and an ad is ready, hides it otherwise.</summary>
    public void ControlBonus()
    {
        if (ClaimTime.Read(hasKey) is { } stored)
        {
            lastClaimTime = stored;
            CalculateTimeToNextClaim();
            UpdateCountdownText();
        }

        CheckAdButtonVisibility();
    }

    /// <summary>
    /// The last claim plus the remote hours, less now; when that is past, or the claim lies ahead of now, the claim
    /// time becomes now and is stored (see <see cref="ClaimTime.Recompute"/>).
    /// </summary>
    public void CalculateTimeToNextClaim()
    {
        var period = ClaimTime.Hours(RemoteConfigManager.Required.GetAdsCoinFrequency());
        if (ClaimTime.Recompute(ref lastClaimTime, period, Now, out timeToNextClaim))
        {
            SaveLastClaimTime();
        }
    }

    /// <summary>The time left goes to the log only; nothing shows it.</summary>
    public void UpdateCountdownText() => Log.Info(ClaimTime.Countdown(timeToNextClaim));

    public void CheckAdButtonVisibility()
    {
        if (timeToNextClaim > TimeSpan.Zero && IsStored)
        {
            CloseWindow();
            return;
        }

        ClaimTime.Delete(hasKey);
        if (!IsShowing && AdRequest.IsReady)
        {
            CloseWindow();
            _openWindow = StartCoroutine(OfferWindow());
            return;
        }

        CloseWindow();
    }

    /// <summary>A tap: a rewarded ad while one is ready, else a check (which hides the bubble).</summary>
    public void WatchAd()
    {
        if (!Ad.AskWhenReady())
        {
            CheckAdButtonVisibility();
        }
    }

    /// <summary>A rewarded result: its own paid ad pays the window's gold and starts the wait; anything else rechecks.</summary>
    public void OnAdWatched(GameObject target, bool rewarded)
    {
        if (!Ad.IsMine(target))
        {
            CheckAdButtonVisibility();
            return;
        }

        if (!rewarded)
        {
            ClaimTime.Delete(hasKey);
            CheckAdButtonVisibility();
            return;
        }

        // Paid first, and in one commit with the claim: a kill keeps both or neither.
        using (World.Preferences.Batch())
        {
            Log.Info("TakeBonus");
            CoinManager.Required.EarnGoldWithBuy(_count);
            lastClaimTime = Now;
            ClaimTime.Write(hasKey, lastClaimTime);
            CalculateTimeToNextClaim();
            UpdateCountdownText();
            CloseWindow();
        }
    }

    /// <summary>Stores the claim time, when the offer has one stored, and saves.</summary>
    public void SaveLastClaimTime()
    {
        if (IsStored)
        {
            ClaimTime.Write(hasKey, lastClaimTime);
        }
    }

    public void DeleteKey() => ClaimTime.Delete(hasKey);

    protected override void Start()
    {
        _button?.OnClick.AddListener(WatchAd);
        StartCoroutine(CheckLoop());
        (_sinceStart = new() { { AdControl.OnGetRewardedResult, OnAdWatched } }).AddAll();
    }

    protected override void OnDisable()
    {
        _sinceStart?.RemoveAll();
        SaveLastClaimTime();
    }

    private IEnumerator<Wait> CheckLoop()
    {
        yield return _firstCheck;
        while (IsActiveAndEnabled)
        {
            ControlBonus();
            yield return _delay;
        }
    }

    /// <summary>One window: the bubble with a new amount (40, 50, ... 80) for 80 s of real time.</summary>
    private IEnumerator<Wait> OfferWindow()
    {
        _panel?.SetActive(true);
        _count = World.Random.Next(4, 9) * 10;
        if (_coinCount is not null)
        {
            _coinCount.Value = _count.ToString(CultureInfo.InvariantCulture);
        }

        yield return _window;
        _openWindow = null;
        _panel?.SetActive(false);
    }

    private void CloseWindow()
    {
        StopCoroutine(_openWindow);
        _openWindow = null;
        _panel?.SetActive(false);
    }
}
