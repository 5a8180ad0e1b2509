using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Every remotely tuned value in one table keyed by text, filled with the built-in defaults at start (before
/// every other start of the scene, since others read remote values in theirs); until remote values arrive,
/// every getter answers its default.
/// </summary>
/// <remarks>
/// Each start runs one fetch chain, with no retry: dependency check, fetch, activation, then the update copies
/// every key into the table, applies the frame-rate rule, sets <see cref="isInitFirebase"/> and raises
/// <see cref="EventManager.OnUpdateRemoteConfig"/>. The chain's steps resume on the main thread, frames after
/// the start, never inside it. A chain whose manager was destroyed meanwhile (the scene reloaded) ends without
/// touching anything, so a late reply never announces remote values to the next scene, whose manager still
/// answers its defaults.
/// </remarks>
[ExecutionOrder(-10_000)]
public sealed partial class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    /// <summary>Keys that have a twin with this suffix, defaulted alike and never read.</summary>
    public const string TwinSuffix = "_IOS";

    /// <summary>The frame rate the player chose in the settings (0: none), read by the frame-rate rule.</summary>
    public const string FrameRateKey = "FrameRate";

    /// <summary>The lowest frame rate the remote rule sets.</summary>
    public const int MinimumFrameRate = 30;

    /// <summary>
    /// The highest remote frame rate taken: displays show no more, and above it a run only burns the processor;
    /// a higher value is out of range and the built-in one serves.
    /// </summary>
    public const int MaximumFrameRate = 240;

    public const int DefaultTargetFrameRate = 30;

    public Dictionary<string, object>? remoteConfigData;

    /// <summary>True once the run's remote values were copied into the table.</summary>
    public bool isInitFirebase;

    /// <summary>The game's store page: a setting of the content.</summary>
    public string storePageUrl = string.Empty;

    private readonly string _platformName = string.Empty;

    /// <summary>The keys already warned about for a value out of range.</summary>
    private readonly HashSet<string> _outOfRange = new(StringComparer.Ordinal);

    public bool BannerControl() => Get<bool>("BANNER_ACTIVE");

    public string BannerRefreshRate() => Get<string>("BANNER_REFRESH_RATE");

    public const int DefaultNukeMinLevel = 2;
    public const int DefaultNukeCount = 3;
    public const int DefaultNukeCost = 150;

    /// <summary>Conquered cities before the nuke button shows; below 0, the built-in value.</summary>
    public int GetNukeMinLevel() => AtLeast("NUKE_MIN_LEVEL", 0, DefaultNukeMinLevel);

    /// <summary>Nukes one rewarded ad or one purchase gives; 0 or below, the built-in value.</summary>
    public int GetNukeCount() => AtLeast("NUKE_COUNT", 1, DefaultNukeCount);

    public bool IsNukeWithCoin() => Get<bool>("NUKE_WITH_COIN");

    /// <summary>The gold price of one purchase of nukes; below 0, the built-in value.</summary>
    public int GetNukeCost() => AtLeast("NUKE_COIN_COUNT", 0, DefaultNukeCost);

    public string GetRateURL() => GetExact<string>("ANDROID_URL");

    /// <summary>The rate-us threshold of the given prompt (the third and later share one); a bad level reports and answers the third.</summary>
    public int GetRateLevel(int level)
    {
        try
        {
            return GetExact<int>("RATE_US_ANDROID_" + Math.Min(level, 3).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            return GetExact<int>("RATE_US_ANDROID_3");
        }
    }

    public bool GetNetworkControl() => Get<bool>("NETWORK_CONTROL");

    public bool GetInsterstitialState() => Get<bool>("INTERSTITIAL_CLICK_BUTTON");

    public const int DefaultAdsCoinFrequency = 12;

    /// <summary>The daily bonuses' amounts, by their keys, with the built-in values, from the bonuses' rows; these keys have no twin.</summary>
    public static readonly IReadOnlyDictionary<string, int> DailyAmountDefaults =
        DailyBonuses.All.ToDictionary(static bonus => bonus.Id, static bonus => bonus.Amount, StringComparer.Ordinal);

    /// <summary>The amount of the daily bonus keyed <paramref name="id"/> (one of <see cref="DailyAmountDefaults"/>); below 0, the built-in value.</summary>
    public int GetDailyAmount(string id) =>
        DailyAmountDefaults.TryGetValue(id, out int fallback)
            ? InRange(id, 0, int.MaxValue, fallback)
            : throw new KeyNotFoundException($"No daily bonus amount is named '{id}'.");

    /// <summary>Hours between two paid claims of the coin offer; below 0, the built-in value.</summary>
    public int GetAdsCoinFrequency() => AtLeast("Ad_Coin_Frequency", 0, DefaultAdsCoinFrequency);

    public bool IsTurretOpenWithAd() => Get<bool>("Turret_Open_with_RW");

    /// <summary>Whether a turret of this level offers its upgrade for a rewarded ad; a level the table has no flag for answers no (gold only).</summary>
    public bool IsTurretUpgradeWithAd(int level) =>
        remoteConfigData is { } table && table.TryGetValue("Turret_" + level.ToString(CultureInfo.InvariantCulture) + "_Upgrade_with_RW" + _platformName, out var value) && value is true;

    public const int DefaultReviveCount = 1;

    /// <summary>Revives per load of the game scene; below 0, the built-in value.</summary>
    public int GetReviveCount() => AtLeast("Retry_Count", 0, DefaultReviveCount);

    /// <summary>Builds the table of built-in defaults.</summary>
    public void CreateRemoteConfigData()
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        void Twin(string key, object value, object? twin = null)
        {
            table.Add(key, value);
            table.Add(key + TwinSuffix, twin ?? value);
        }

        Twin("BANNER_REFRESH_RATE", "20");
        Twin("BANNER_ACTIVE", true);
        Twin("IS_TIME_FREQUENCY_LOGIC", "OR");
        Twin("IS_ACTIVE", true);
        Twin("IS_FIRST_LEVEL", 2);
        Twin("IS_FIRST_TIME", 60);
        Twin("IS_FREQUENCY", 1);
        Twin("IS_TIME", 60);
        Twin("RESET_RW", true);
        Twin("RW_TIME_FREQUENCY_LOGIC", "AND");
        Twin("RW_ACTIVE", true);
        Twin("RW_FIRST_LEVEL", 2);
        Twin("RW_FIRST_TIME", 60);
        Twin("RW_RESET_FREQUENCY", 0);
        Twin("RW_RESET_TIME", 240);
        Twin("RW_COUNT_PER_FREQUENCY", DefaultRewardedPerRefill);
        Twin("NUKE_MIN_LEVEL", DefaultNukeMinLevel);
        Twin("NUKE_COUNT", DefaultNukeCount);
        Twin("NUKE_WITH_COIN", false);
        Twin("NUKE_COIN_COUNT", DefaultNukeCost);
        table.Add("IOS_URL", string.Empty);
        table.Add("ANDROID_URL", storePageUrl);
        table.Add("RATE_US_ANDROID_1", 1);
        table.Add("RATE_US_ANDROID_2", 3);
        table.Add("RATE_US_ANDROID_3", 6);
        table.Add("RATE_US_IOS_1", 3);
        table.Add("RATE_US_IOS_2", 7);
        table.Add("RATE_US_IOS_3", 15);
        Twin("TARGET_FRAME_RATE", DefaultTargetFrameRate, twin: 60);
        Twin("NETWORK_CONTROL", true);
        Twin("INTERSTITIAL_CLICK_BUTTON", false);
        foreach (var (key, amount) in DailyAmountDefaults)
        {
            table.Add(key, amount);
        }

        Twin("Ad_Coin_Frequency", DefaultAdsCoinFrequency);
        Twin("Turret_Open_with_RW", false);
        Twin("Turret_0_Upgrade_with_RW", false);
        Twin("Turret_1_Upgrade_with_RW", false);
        Twin("Turret_2_Upgrade_with_RW", false);
        Twin("Retry_Count", DefaultReviveCount);
        remoteConfigData = table;
    }

    protected override void Start()
    {
        CreateRemoteConfigData();
        InitializeEvents();
        StartCoroutine(SetRW());
        StartFirebaseTask();
    }

    /// <summary>Runs this start's fetch chain; it stops quietly at a missing dependency or a failed fetch.</summary>
    public async void StartFirebaseTask()
    {
        var remote = World.Platform.RemoteConfig;
        // Nothing of the chain runs inside the start, even when the service answers at once.
        await Task.Yield();
        if (await Attempt(remote.CheckAndFixDependenciesAsync, RemoteDependencyStatus.Unavailable) != RemoteDependencyStatus.Available || IsDestroyed)
        {
            return;
        }

        remote.SetDefaults(remoteConfigData!);
        await FetchDataAsync(remote);
        if (!IsDestroyed)
        {
            await FetchComplete(remote);
        }
    }

    /// <summary>Asks for the server's values, never reusing earlier ones; a failure ends the task like a success.</summary>
    public Task FetchDataAsync(IRemoteConfig remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        return Attempt(async () =>
        {
            await remote.FetchAsync(TimeSpan.Zero);
            return true;
        }, false);
    }

    /// <summary>After a successful fetch, activates and updates, whatever the activation reported.</summary>
    public async Task FetchComplete(IRemoteConfig remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        if (remote.LastFetchStatus != RemoteFetchStatus.Success)
        {
            return;
        }

        await Attempt(remote.ActivateAsync, false);
        if (!IsDestroyed)
        {
            UpdateRemoteValues(remote);
        }
    }

    /// <summary>Copies every key's remote value into the table (integers cut to their low 32 bits) and announces them.</summary>
    public void UpdateRemoteValues(IRemoteConfig remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        var table = remoteConfigData!;
        foreach (var key in table.Keys.ToArray())
        {
            var value = remote.GetValue(key);
            table[key] = table[key] switch
            {
                string => value.StringValue,
                bool => value.BooleanValue,
                _ => unchecked((int)value.LongValue),
            };
        }

        SetApplicationTargetFrameRate();
        isInitFirebase = true;
        EventManager.OnUpdateRemoteConfig.Invoke();
    }

    /// <summary>The player's stored frame rate when there is one, else the remote one, never below 30; above 240, the built-in one.</summary>
    public void SetApplicationTargetFrameRate()
    {
        int chosen = FrameRateControl.StoredChoice(World.Preferences);
        World.Time.TargetFrameRate = chosen != 0
            ? chosen
            : Math.Max(MinimumFrameRate, InRange("TARGET_FRAME_RATE" + _platformName, int.MinValue, MaximumFrameRate, DefaultTargetFrameRate));
    }

    /// <summary>Awaits one step of the service; a step that throws ends as <paramref name="failed"/>, with a warning.</summary>
    private async Task<T> Attempt<T>(Func<Task<T>> step, T failed)
    {
        try
        {
            return await step();
        }
        catch (Exception exception)
        {
            if (!IsDestroyed)
            {
                World.Log.Warning($"Remote values: {exception.Message}");
            }

            return failed;
        }
    }

    /// <summary>
    /// A whole-number value that play needs at <paramref name="min"/> or more; below it the built-in
    /// <paramref name="fallback"/> serves, with one warning per key in this load. What it counts or grants
    /// saturates where play adds it up, so no upper bound is needed.
    /// </summary>
    private int AtLeast(string key, int min, int fallback) => InRange(key + _platformName, min, int.MaxValue, fallback);

    /// <summary>A whole-number value (the key as given) that play takes within min..max; outside it, the built-in <paramref name="fallback"/>, with one warning per key in this load.</summary>
    private int InRange(string key, int min, int max, int fallback)
    {
        int value = GetExact<int>(key);
        if (value >= min && value <= max)
        {
            return value;
        }

        if (_outOfRange.Add(key))
        {
            string bound = value < min ? $"below {min.ToString(CultureInfo.InvariantCulture)}" : $"above {max.ToString(CultureInfo.InvariantCulture)}";
            World.Log.Warning($"The remote value '{key}' is {value.ToString(CultureInfo.InvariantCulture)}, {bound}; the built-in {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        }

        return fallback;
    }

    /// <summary>The value of a key with the platform suffix; a key the table lacks or a value of another kind fails.</summary>
    private T Get<T>(string key) => GetExact<T>(key + _platformName);

    private T GetExact<T>(string key)
    {
        var table = remoteConfigData ?? throw new InvalidOperationException("The remote values are read before their table was built.");
        if (!table.TryGetValue(key, out var value))
        {
            throw new KeyNotFoundException($"No remote value is named '{key}'.");
        }

        return value is T typed ? typed : throw new InvalidCastException($"The remote value '{key}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
    }
}
