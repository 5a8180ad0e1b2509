using System.Globalization;

namespace Conquest.Game;

/// <summary>
/// The attribution gateway: counts completed cities and earned rewards in stored preferences and tracks one
/// attribution event, by its token, at each milestone. Attribution ignores the analytics gate: it is tracked
/// whatever the remote values and the network. The tokens are a setting of the content (<see cref="SetTokens"/>).
/// </summary>
public static class AdjustManager
{
    public const string CompletedLevelCountKey = "CompletedLevelCountAdjust";
    public const string RewardedCountKey = "RewardedCountAdjust";

    /// <summary>The completed-city count stops here.</summary>
    public const int LevelCap = 45;

    /// <summary>The reward count stops here.</summary>
    public const int RewardedCap = 250;

    private static readonly int[] _levelMilestones = [1, 5, 10, 15, 25, 45];
    private static readonly int[] _rewardedMilestones = [5, 10, 25, 50, 100, 250];

    private static readonly Dictionary<string, string> _levelEvents = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _rewardedEvents = new(StringComparer.Ordinal);

    /// <summary>The twelve milestone names, cities first, each of which needs a token.</summary>
    public static IReadOnlyList<string> MilestoneNames { get; } =
        [.. _levelMilestones.Select(LevelMilestone), .. _rewardedMilestones.Select(RewardedMilestone)];

    /// <summary>Completed cities counted for attribution; a stored count below 0 counts from 0.</summary>
    public static int CompletedLevelCount
    {
        get => Math.Max(0, GameServices.Preferences.GetInt(CompletedLevelCountKey));
        set => GameServices.Preferences.SetInt(CompletedLevelCountKey, value);
    }

    /// <summary>Rewards earned from rewarded ads counted for attribution; a stored count below 0 counts from 0.</summary>
    public static int RewardedCount
    {
        get => Math.Max(0, GameServices.Preferences.GetInt(RewardedCountKey));
        set => GameServices.Preferences.SetInt(RewardedCountKey, value);
    }

    /// <summary>Sets the token of every milestone; one missing is a failure naming it.</summary>
    public static void SetTokens(IReadOnlyDictionary<string, string> tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        if (MilestoneNames.FirstOrDefault(name => !tokens.ContainsKey(name)) is { } missing)
        {
            throw new ArgumentException($"No attribution token is given for '{missing}'.", nameof(tokens));
        }

        Fill(_levelEvents, _levelMilestones.Select(LevelMilestone), tokens);
        Fill(_rewardedEvents, _rewardedMilestones.Select(RewardedMilestone), tokens);
    }

    /// <summary>A city was completed.</summary>
    public static void LevelCompletedEvent() =>
        Count(CompletedLevelCountKey, LevelCap, _levelMilestones, _levelEvents, LevelMilestone, "Completed cities");

    /// <summary>A reward of a rewarded ad was earned.</summary>
    public static void RewardedEvent() =>
        Count(RewardedCountKey, RewardedCap, _rewardedMilestones, _rewardedEvents, RewardedMilestone, "Rewards earned");

    /// <summary>Tracks the given attribution event (its token), when one is given.</summary>
    public static void SendTrackEvent(string? adjustEvent)
    {
        if (adjustEvent is not null)
        {
            GameServices.World.Platform.Attribution.TrackEvent(adjustEvent);
        }
    }

    private static string LevelMilestone(int count) => $"c_{count.ToString("D2", CultureInfo.InvariantCulture)}_country_completed";

    private static string RewardedMilestone(int count) => $"rew_{count.ToString("D3", CultureInfo.InvariantCulture)}_watched";

    private static void Fill(Dictionary<string, string> table, IEnumerable<string> names, IReadOnlyDictionary<string, string> tokens)
    {
        table.Clear();
        foreach (var name in names)
        {
            table.Add(name, tokens[name]);
        }
    }

    private static void Count(string key, int cap, int[] milestones, Dictionary<string, string> events, Func<int, string> milestone, string what)
    {
        var preferences = GameServices.Preferences;
        int count = Math.Max(0, preferences.GetInt(key));
        if (count >= cap)
        {
            return;
        }

        count++;
        preferences.SetInt(key, count);
        if (Array.IndexOf(milestones, count) >= 0)
        {
            string name = milestone(count);
            SendTrackEvent(events.TryGetValue(name, out var token)
                ? token
                : throw new InvalidOperationException($"No attribution token is set for '{name}'."));
        }

        GameServices.World.Log.Info($"{what} (attribution): {count}");
    }
}
