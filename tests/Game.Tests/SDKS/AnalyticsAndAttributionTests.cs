/*
 * Checks which events reach the analytics service and which tokens are tracked for attribution
 * when the static methods of FirebaseManager and AdjustManager are called. The fixture supplies
 * the manager, the settings with the token table, and an analytics service that records names,
 * parameters and tokens in order. AdjustManager keeps its counts in the preferences, so tests read
 * or overwrite them there to set up and verify milestones. The last test swaps in
 * ThrowingAnalytics to see how a failing service is treated.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.SDKS;

public class AnalyticsAndAttributionTests
{
    /// <summary>
    /// The fields all differ, so a parameter filled from the wrong one shows up in the comparison.
    /// </summary>
    private static readonly AdInfo Ad = new("unit-7", "REWARDED", "NetworkA", "WinPanel", 0.012);

    /// <summary>
    /// The calls are stored as delegates and run inside the test, because ApplovinControl.Required
    /// needs the control that the test spawns first. The first impression event goes out as plain
    /// "ad_impression"; the other names end in "_002".
    /// </summary>
    public static TheoryData<string, Action, string[], string[]> Sends => new()
    {
        // case, the call, the event names logged, the first event's parameters
        { "text event", () => FirebaseManager.SendEvent("Nuke", "1"), ["Nuke_002"], ["Nuke=1"] },
        { "city state", () => FirebaseManager.CityStateEvent("Start_Level_ARIZONA", "Arizona"), ["Start_Level_ARIZONA_002"], ["Arizona=1"] },
        { "gun bought", () => FirebaseManager.WeaponBuy("G", 300), ["W_Buy_G_ARIZONA_002", "W_Buy_G_002"], ["G=300"] },
        {
            "impression",
            () => ApplovinControl.Required.OnAdRevenuePaidEvent(Ad),
            ["ad_impression", $"ad_impression_{Ad}_002", "ad_impression_WinPanel_ARIZONA_002", "ad_impression_REWARDED_ARIZONA_002", "ad_impression_REWARDED_002"],
            ["ad_platform=simulated", "placement=WinPanel", "city=ARIZONA", "ad_source=NetworkA", "ad_unit_name=unit-7", "ad_format=REWARDED", "value=0.012", "currency=USD"]
        },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Each_call_logs_its_events_with_the_suffix_and_its_parameters_in_order(string what, Action send, string[] names, string[] parameters)
    {
        using var game = new GameFixture();
        game.Spawn<ApplovinControl>("ads", ads => ads._adPlatform = "simulated");

        send();

        Assert.True(names.SequenceEqual(game.EventNames), $"{what}: {string.Join(", ", game.EventNames)}");
        // Checks the parameters of all events a call logs, not just the first: both gun events
        // must carry G=300.
        Assert.All(game.Analytics.Events, e => Assert.Equal(parameters, e.Parameters.Select(p => p.ToString())));
    }

    [Fact]
    public void Without_a_manager_nothing_is_sent_and_offline_events_are_dropped_not_queued()
    {
        // The bare fixture is disposed before the next is built, since the static calls name no
        // world they belong to.
        using (var bare = new GameFixture(remoteValuesApplied: false))
        {
            FirebaseManager.SendEvent("Nuke", "1");
            Assert.Empty(bare.EventNames);
        }

        using var game = new GameFixture();
        game.Network.IsReachable = false;
        FirebaseManager.SendEvent("Offline", "1");
        // An event that had been queued while offline would go out from here on and appear beside
        // "Online_002".
        game.Network.IsReachable = true;
        FirebaseManager.SendEvent("Online", "1");

        Assert.Equal(["Online_002"], game.EventNames);
    }

    [Fact]
    public void City_milestones_track_up_to_the_forty_fifth_and_reward_milestones_up_to_the_two_hundred_fiftieth()
    {
        using var game = new GameFixture();
        var tokens = GameFixture.Settings.AttributionTokens;

        // One call more than there are city milestones, and likewise 251 for the rewards below:
        // the surplus call must neither track a token nor raise the stored count.
        for (int i = 0; i < 46; i++)
        {
            AdjustManager.LevelCompletedEvent();
        }

        for (int i = 0; i < 251; i++)
        {
            AdjustManager.RewardedEvent();
        }

        // The order counts too: MilestoneNames has to list the city milestones before the reward
        // milestones.
        Assert.Equal(AdjustManager.MilestoneNames.Select(name => tokens[name]), game.Analytics.TrackedTokens);
        Assert.Equal(45, game.Preferences.GetInt(AdjustManager.CompletedLevelCountKey));
        Assert.Equal(250, game.Preferences.GetInt(AdjustManager.RewardedCountKey));
    }

    [Fact]
    public void A_wipe_or_a_count_below_zero_starts_the_milestones_again()
    {
        using var game = new GameFixture();
        AdjustManager.LevelCompletedEvent();
        StoredProgress.Wipe(game.Preferences);
        AdjustManager.LevelCompletedEvent();
        // Counting starts from zero, so the next level is the first again; going on from -3 would
        // give -2 and track nothing.
        game.Preferences.SetInt(AdjustManager.CompletedLevelCountKey, -3);
        AdjustManager.LevelCompletedEvent();

        string first = GameFixture.Settings.AttributionTokens["c_01_country_completed"];
        Assert.Equal([first, first, first], game.Analytics.TrackedTokens);
        Assert.Equal(1, AdjustManager.CompletedLevelCount);
    }

    [Fact]
    public void A_throwing_analytics_service_is_tried_for_the_event_and_for_its_report_then_left()
    {
        using var game = new GameFixture();
        var failing = new ThrowingAnalytics();
        game.World.Platform.Analytics = failing;

        FirebaseManager.WeaponBuy("G", 300);
        // A purchase normally logs two events. The first one throws, its crash report throws as
        // well, and the second purchase event is not attempted.
        Assert.Equal(["W_Buy_G_ARIZONA_002", "Crash_the analytics service is down_002"], failing.Attempts);

        FirebaseManager.SendEvent("Nuke", "1");
        // Two more attempts, the event and its report, make 2 + 2 = 4: an earlier failure does not
        // switch later events off.
        Assert.Equal(4, failing.Attempts.Count);
    }

    private sealed class ThrowingAnalytics : IAnalytics
    {
        public List<string> Attempts { get; } = [];

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            // Recorded before the throw, so failed attempts can be counted.
            Attempts.Add(name);
            throw new InvalidOperationException("the analytics service is down");
        }
    }
}
