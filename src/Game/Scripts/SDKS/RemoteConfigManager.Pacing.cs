using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The ad pacing of <see cref="RemoteConfigManager"/>: when an interstitial may come and how many rewarded ads
/// may be shown. Ended levels are counted in stored preferences, tick time in memory (every 3 s of real time,
/// so it goes on while the game is paused); each ad kind has a first-play rule, used until it first passes or
/// the application quits once, and a repeating one. The rewarded allowance is set (not added to) by each refill
/// and may fall below 0.
/// </summary>
public sealed partial class RemoteConfigManager
{
    public const string LevelFlagISKey = "levelFlagIS";
    public const string LevelFlagRWKey = "levelFlagRW";
    public const string FirstPlayISKey = "FirstPlayIS";
    public const string FirstPlayRWKey = "FirstPlayRW";

    /// <summary>The time counters stop here.</summary>
    public const float TimeFlagCap = 2000f;

    /// <summary>The pacing tick's period, in real seconds.</summary>
    public const float TickSeconds = 3f;

    /// <summary>The logic text that makes a rule pass on either threshold; any other text needs both.</summary>
    public const string OrLogic = "OR";

    private static readonly Wait _tick = Wait.RealSeconds(TickSeconds);

    /// <summary>Tick seconds since the interstitial counters were last reset.</summary>
    public float timeFlagIS;

    /// <summary>Tick seconds since the last rewarded refill.</summary>
    public float timeFlagRW;

    /// <summary>Rewarded ads still allowed.</summary>
    public int _RWRemainingCount;

    private Listeners? _sinceStart;

    /// <summary>Levels ended since the interstitial counters were reset; a stored count below 0 counts as 0.</summary>
    public int levelFlagIS
    {
        get => Math.Max(0, World.Preferences.GetInt(LevelFlagISKey));
        set => World.Preferences.SetInt(LevelFlagISKey, value);
    }

    /// <summary>Levels ended since the last rewarded refill by its rule; a stored count below 0 counts as 0.</summary>
    public int levelFlagRW
    {
        get => Math.Max(0, World.Preferences.GetInt(LevelFlagRWKey));
        set => World.Preferences.SetInt(LevelFlagRWKey, value);
    }

    /// <summary>Counts ended levels on the bus and restarts the counts at the ad service's closes.</summary>
    public void InitializeEvents()
    {
        var ads = World.Platform.Ads.Events;
        (_sinceStart ??= new()
        {
            { EventManager.OnWin, FlagIncrease },
            { EventManager.OnFail, FlagIncrease },
            { ads.OnInterstitialHidden, ResetIsFlags },
            { ads.OnRewardedAdHidden, DiscreaseRwRemainingControl },
        }).AddAll();
    }

    /// <summary>A level ended, won or failed.</summary>
    public void FlagIncrease()
    {
        levelFlagIS++;
        levelFlagRW++;
    }

    /// <summary>An interstitial closed: its counts start again.</summary>
    public void ResetIsFlags(string adUnitId, AdInfo adInfo)
    {
        timeFlagIS = 0f;
        levelFlagIS = 0;
    }

    /// <summary>A rewarded ad closed: one less allowed; with "RESET_RW" the next interstitial waits a full repeat rule.</summary>
    public void DiscreaseRwRemainingControl(string adUnitId, AdInfo adInfo)
    {
        Log.Info("REWARDED REMAİNİNG COUNT : " + _RWRemainingCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _RWRemainingCount--;
        if (Get<bool>("RESET_RW"))
        {
            timeFlagIS = 0f;
            levelFlagIS = 0;
        }
    }

    public bool ControlShowISAd() =>
        Get<bool>("IS_ACTIVE") && (World.Preferences.GetInt(FirstPlayISKey) == 0 ? ControlISFirstFlag() : ControlISFlag());

    /// <summary>The first-play interstitial rule; passing it ends the first play for interstitials.</summary>
    public bool ControlISFirstFlag() =>
        FirstPlayRule(FirstPlayISKey, "IS_TIME_FREQUENCY_LOGIC", levelFlagIS, timeFlagIS, "IS_FIRST_LEVEL", "IS_FIRST_TIME");

    public bool ControlISFlag() => Rule("IS_TIME_FREQUENCY_LOGIC", levelFlagIS, timeFlagIS, "IS_FREQUENCY", "IS_TIME");

    /// <summary>The rewarded refill rule.</summary>
    public bool ControlShowRWAd() =>
        Get<bool>("RW_ACTIVE") && (World.Preferences.GetInt(FirstPlayRWKey) == 0 ? ControlRWFirstFlag() : ControlRWFlag());

    /// <summary>The first-play refill rule; passing it ends the first play for rewarded ads.</summary>
    public bool ControlRWFirstFlag() =>
        FirstPlayRule(FirstPlayRWKey, "RW_TIME_FREQUENCY_LOGIC", levelFlagRW, timeFlagRW, "RW_FIRST_LEVEL", "RW_FIRST_TIME");

    public bool ControlRWFlag() => Rule("RW_TIME_FREQUENCY_LOGIC", levelFlagRW, timeFlagRW, "RW_RESET_FREQUENCY", "RW_RESET_TIME");

    public int GetRWRemainingCount() => _RWRemainingCount;

    public const int DefaultRewardedPerRefill = 5;

    /// <summary>The rewarded ads one refill allows; below 0, the built-in value.</summary>
    public int GetRewardedPerRefill() => AtLeast("RW_COUNT_PER_FREQUENCY", 0, DefaultRewardedPerRefill);

    /// <summary>
    /// The pacing tick, in real time: after 3 s a later run's allowance, then every 3 s the time counters move
    /// on and a passing refill rule sets the allowance. The gold announcement comes before the refill, so the
    /// ad offers that re-check on it still see the allowance from before.
    /// </summary>
    public IEnumerator<Wait> SetRW()
    {
        yield return _tick;
        if (World.Preferences.GetInt(FirstPlayRWKey) == 1)
        {
            _RWRemainingCount = GetRewardedPerRefill();
        }

        while (true)
        {
            yield return _tick;
            timeFlagIS = Math.Min(TimeFlagCap, timeFlagIS + TickSeconds);
            timeFlagRW = Math.Min(TimeFlagCap, timeFlagRW + TickSeconds);
            if (ControlShowRWAd())
            {
                CoinManager.instance?.SpendGold(0);
                timeFlagRW = 0f;
                _RWRemainingCount = GetRewardedPerRefill();
                levelFlagRW = 0;
            }
        }
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    /// <summary>Quitting ends the first play of both ad kinds, whether or not an ad was shown.</summary>
    protected override void OnApplicationQuit()
    {
        World.Preferences.SetInt(FirstPlayISKey, 1);
        World.Preferences.SetInt(FirstPlayRWKey, 1);
    }

    /// <summary>A first-play rule: passing it stores <paramref name="firstPlayKey"/> = 1 before answering.</summary>
    private bool FirstPlayRule(string firstPlayKey, string logicKey, int levels, float seconds, string levelKey, string timeKey)
    {
        if (!Rule(logicKey, levels, seconds, levelKey, timeKey))
        {
            return false;
        }

        World.Preferences.SetInt(firstPlayKey, 1);
        return true;
    }

    /// <summary>
    /// One rule: with the logic text "OR" (exactly) it passes on either the level or the time threshold,
    /// with any other text only on both. A threshold is only compared, so any whole number is one play takes.
    /// </summary>
    private bool Rule(string logicKey, int levels, float seconds, string levelKey, string timeKey)
    {
        bool enoughLevels = levels >= Get<int>(levelKey);
        bool enoughTime = seconds >= Get<int>(timeKey);
        return Get<string>(logicKey) == OrLogic ? enoughLevels || enoughTime : enoughLevels && enoughTime;
    }
}
