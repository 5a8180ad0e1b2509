/*
 * Checks the remote values manager: its built-in table, the update from the server, the range
 * checks in its getters, and what depends on applied values, such as the frame rate and analytics.
 * The manager builds its table at its start, then waits in turn for dependencies, fetch and
 * activation, which the fake service answers a frame or more later. One step therefore shows the
 * built-in values, and a run of 0.2 s shows the updated ones. Server values and the stored frame
 * rate are set before that update can read them.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Managers;

public class RemoteConfigTests
{
    [Fact]
    public void The_built_in_table_has_every_key_with_its_twin_and_the_getters_answer_the_defaults()
    {
        // The fixture must not add its own manager here: it would already be the kept instance,
        // and the one spawned below would be the duplicate.
        using var game = new GameFixture(remoteValuesApplied: false);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);

        Assert.Equal(71, remote.remoteConfigData!.Count);
        Assert.Equal(60, remote.remoteConfigData["TARGET_FRAME_RATE_IOS"]);
        Assert.Equal(150, remote.GetNukeCost());
        Assert.False(remote.IsNukeWithCoin());
        Assert.Equal(1, remote.GetReviveCount());
        Assert.False(remote.GetInsterstitialState());
        Assert.Equal("20", remote.BannerRefreshRate());
        Assert.Equal(60, remote.GetDailyAmount("Daily_Gold_Bonus"));
        Assert.False(remote.IsTurretUpgradeWithAd(2));
        Assert.False(remote.isInitFirebase);
    }

    /// <summary>
    /// The built-in levels read 1, 3 and 6 for the first three. Level 7 is capped to the third and
    /// reads 6 silently, while level 0 also reads 6 but sends a crash event.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(7, 6, false)]
    [InlineData(0, 6, true)]
    public void The_rate_level_caps_at_the_third_and_a_bad_level_reports_and_answers_the_third(int level, int expected, bool reported)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        // Analytics are dropped until the remote values are applied, so the update has to finish
        // before a reported level can show up as an event.
        game.Run(0.2f);

        Assert.Equal(expected, remote.GetRateLevel(level));
        Assert.Equal(reported, game.EventNames.Any(n => n.StartsWith("Crash_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_table_is_built_before_any_other_start_of_the_scene()
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        int? seen = null;
        game.World.Scenes.Register(1, "game", scene =>
        {
            // The reader is created before the manager, so in plain creation order its start would
            // come first and find no table. The expected 3 is the built-in count, and a start that
            // never ran would leave null.
            scene.CreateObject("reader").AddComponent<Reader>().Seen = value => seen = value;
            scene.CreateObject("remote").AddComponent<RemoteConfigManager>();
        });
        game.World.Scenes.LoadScene(1);
        game.Run(0.04f);
        Assert.Equal(3, seen);
    }

    /// <summary>
    /// The server's numbers are 64-bit and the getters answer 32-bit ones, so 2^32 + 5 reads as 5.
    /// Keys ending in _IOS are held beside their twins but do not feed these getters, so setting
    /// only them changes nothing.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, Func<RemoteConfigManager, object>, object, object> Updates => new()
    {
        // case, what the server holds, what is read, before the update, after it
        { "a set value", new() { ["NUKE_COIN_COUNT"] = 200L }, r => r.GetNukeCost(), 150, 200 },
        { "twins only", new() { ["NUKE_COIN_COUNT_IOS"] = 200L, ["Retry_Count_IOS"] = 9L }, r => (r.GetNukeCost(), r.GetReviveCount()), (150, 1), (150, 1) },
        { "the low 32 bits", new() { ["Retry_Count"] = (1L << 32) + 5 }, r => r.GetReviveCount(), 1, 5 },
        { "each key its own", new() { ["RW_ACTIVE"] = false, ["IS_ACTIVE"] = true }, r => ((bool)r.remoteConfigData!["RW_ACTIVE"], (bool)r.remoteConfigData["IS_ACTIVE"]), (true, true), (false, true) },
        { "text", new() { ["BANNER_REFRESH_RATE"] = "45" }, r => r.BannerRefreshRate(), "20", "45" },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void The_update_lands_frames_after_the_start_and_takes_each_key_from_the_server(string what, Dictionary<string, object> server, Func<RemoteConfigManager, object> read, object before, object after)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        foreach (var (key, value) in server)
        {
            game.Remote.Server[key] = value;
        }

        int updates = 0;
        EventManager.OnUpdateRemoteConfig.AddListener(() => updates++);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);
        // One frame has built the table, but the replies, which need at least a frame each, cannot
        // all have come yet.
        Assert.Equal(before, read(remote));
        Assert.Equal(0, updates);

        game.Run(0.2f);

        // Equality of boxed values compares the type as well, so a 64-bit 200 left unconverted in
        // place of the 32-bit one would fail.
        Assert.True(after.Equals(read(remote)), what);
        Assert.True(remote.isInitFirebase);
        Assert.Equal(1, updates);
        Assert.Equal(1, game.Remote.Fetches);
        // The count stays the same as in the built-in table: the update replaces values and adds
        // no keys.
        Assert.Equal(71, remote.remoteConfigData!.Count);
    }

    /// <summary>
    /// A stored choice within 15..240 wins over the server; 0, 14 and 1000 fall through to the
    /// server's value. That value is raised to at least 30, so 20 gives 30 and 45 stays. When the
    /// fetch fails the rate is left at -1, the value the world has before anything sets it.
    /// </summary>
    [Theory]
    [InlineData(20, 0, FakeRemoteConfig.Outcome.Success, 30)]
    [InlineData(45, 0, FakeRemoteConfig.Outcome.Success, 45)]
    [InlineData(20, 60, FakeRemoteConfig.Outcome.Success, 60)]
    [InlineData(45, 0, FakeRemoteConfig.Outcome.FetchFails, -1)]
    [InlineData(20, 240, FakeRemoteConfig.Outcome.Success, 240)]
    [InlineData(45, 1000, FakeRemoteConfig.Outcome.Success, 45)] // an edited store: outside 15..240 counts as no choice
    [InlineData(20, 14, FakeRemoteConfig.Outcome.Success, 30)]
    public void The_frame_rate_follows_the_stored_choice_else_the_remote_value_but_never_below_thirty(long server, int stored, FakeRemoteConfig.Outcome outcome, int expected)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        game.Preferences.SetInt(RemoteConfigManager.FrameRateKey, stored);
        game.Remote.Server["TARGET_FRAME_RATE"] = server;
        game.Remote.Answer = outcome;
        game.Spawn<RemoteConfigManager>("remote");

        game.Run(0.2f);

        Assert.Equal(expected, game.World.Time.TargetFrameRate);
    }

    /// <summary>
    /// A failure before activation leaves the built-in values and announces no update. A throwing
    /// activation still counts as applied, since the fake has already taken over the server's
    /// values by then. Being offline does not stop the values from being applied, only the
    /// analytics events.
    /// </summary>
    [Theory]
    [InlineData(FakeRemoteConfig.Outcome.DependenciesUnavailable, true, false)]
    [InlineData(FakeRemoteConfig.Outcome.FetchFails, true, false)]
    [InlineData(FakeRemoteConfig.Outcome.FetchThrows, true, false)]
    [InlineData(FakeRemoteConfig.Outcome.ActivationThrows, true, true)]
    [InlineData(FakeRemoteConfig.Outcome.Success, false, true)]
    public void Without_applied_values_or_network_no_analytics_event_is_sent_now_or_later_while_attribution_is_tracked(FakeRemoteConfig.Outcome outcome, bool online, bool applied)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        game.Remote.Answer = outcome;
        game.Remote.Server["Retry_Count"] = 3L;
        game.Network.IsReachable = online;
        int updates = 0;
        EventManager.OnUpdateRemoteConfig.AddListener(() => updates++);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        // Sent before the values are applied, this event is dropped and not queued: it is missing
        // from the names below even when the update succeeds.
        FirebaseManager.SendEvent("Early", "1");

        game.Run(0.5f);
        FirebaseManager.SendEvent("Later", "1");
        AdjustManager.LevelCompletedEvent();
        game.Run(0.5f);

        Assert.Equal(applied, remote.isInitFirebase);
        Assert.Equal(applied ? 1 : 0, updates);
        Assert.Equal(applied ? 3 : 1, remote.GetReviveCount());
        Assert.Equal(applied && online ? ["Later_002"] : [], game.EventNames);
        // Attribution does not wait for the remote values or the network, so its token is tracked
        // in all the cases.
        Assert.Equal([GameFixture.Settings.AttributionTokens["c_01_country_completed"]], game.Analytics.TrackedTokens);
        // Unavailable dependencies end the sequence before the fetch is asked for.
        Assert.Equal(outcome == FakeRemoteConfig.Outcome.DependenciesUnavailable ? 0 : 1, game.Remote.Fetches);
    }

    [Fact]
    public void A_reply_for_a_manager_destroyed_meanwhile_updates_nothing_and_announces_nothing()
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        game.Remote.Server["NUKE_COIN_COUNT"] = 200L;
        int updates = 0;
        EventManager.OnUpdateRemoteConfig.AddListener(() => updates++);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        // Two frames start the sequence but do not finish it, so the manager is destroyed with a
        // reply still to come.
        game.Run(0.04f);

        game.World.Destroy(remote.GameObject);
        game.Run(0.3f);

        Assert.Equal(0, updates);
        // An unchanged -1 shows that the late reply did not set the frame rate either.
        Assert.Equal(-1, game.World.Time.TargetFrameRate);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Lower limits differ by key: a nuke count must be at least 1, so 0 reads the built-in 3,
    /// while a cost or a daily amount may be 0 and only negatives are refused. The frame rate
    /// accepts 240 and refuses 241.
    /// </summary>
    [Theory]
    [InlineData("NUKE_COUNT", 0L, 3)]
    [InlineData("NUKE_COUNT", -2L, 3)]
    [InlineData("NUKE_COUNT", 1L, 1)]
    [InlineData("NUKE_COIN_COUNT", -1L, 150)]
    [InlineData("NUKE_COIN_COUNT", 0L, 0)]
    [InlineData("NUKE_MIN_LEVEL", -1L, 2)]
    [InlineData("NUKE_MIN_LEVEL", 0L, 0)]
    [InlineData("Daily_Free_Gold", -5L, 60)]
    [InlineData("Daily_Money_Bonus", -1L, 12)]
    [InlineData("Daily_Nuke_Bonus", 0L, 0)]
    [InlineData("Daily_Gold_Bonus", 90L, 90)]
    [InlineData("Ad_Coin_Frequency", -3L, 12)]
    [InlineData("Ad_Coin_Frequency", 0L, 0)]
    [InlineData("Retry_Count", -1L, 1)]
    [InlineData("Retry_Count", 2147483647L, 2147483647)] // saturated where it is counted up
    [InlineData("Daily_Nuke_Bonus", 2147483647L, 2147483647)] // likewise
    [InlineData("RW_COUNT_PER_FREQUENCY", -1L, 5)]
    [InlineData("TARGET_FRAME_RATE", 100000L, 30)]
    [InlineData("TARGET_FRAME_RATE", 240L, 240)]
    [InlineData("TARGET_FRAME_RATE", 241L, 30)]
    public void A_count_out_of_range_reads_the_built_in_one_with_one_warning_naming_the_key(string key, long server, int read)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        game.Remote.Server[key] = server;
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.Run(0.2f);
        // The frame rate has no getter, so its case applies the rate and reads it back from the
        // world. Keys without a case of their own are daily amounts, looked up by the key itself.
        Func<int> getter = key switch
        {
            "NUKE_COUNT" => remote.GetNukeCount,
            "NUKE_COIN_COUNT" => remote.GetNukeCost,
            "NUKE_MIN_LEVEL" => remote.GetNukeMinLevel,
            "Ad_Coin_Frequency" => remote.GetAdsCoinFrequency,
            "Retry_Count" => remote.GetReviveCount,
            "RW_COUNT_PER_FREQUENCY" => remote.GetRewardedPerRefill,
            "TARGET_FRAME_RATE" => () =>
            {
                remote.SetApplicationTargetFrameRate();
                return game.World.Time.TargetFrameRate;
            },
            _ => () => remote.GetDailyAmount(key),
        };

        Assert.Equal(read, getter());
        // The second read must give the same answer without a second warning.
        Assert.Equal(read, getter());

        var warnings = game.World.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal)).ToList();
        // A value that comes back as the server sent it was in range and must not warn; any other
        // was replaced and warns once.
        Assert.Equal(read == server ? 0 : 1, warnings.Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void A_turret_level_without_an_upgrade_flag_offers_gold_only(int level, bool hasFlag)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        // The server offers a flag for the tested level whether or not the table has one. Levels 3
        // and -1 still answer false, because the update only takes keys the built-in table knows.
        game.Remote.Server["Turret_" + level + "_Upgrade_with_RW"] = true;
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);
        Assert.False(remote.IsTurretUpgradeWithAd(level));

        game.Run(0.2f);

        Assert.Equal(hasFlag, remote.IsTurretUpgradeWithAd(level));
    }

    private sealed class Reader : Conquest.Engine.Component
    {
        public Action<int>? Seen { get; set; }

        /// <summary>
        /// The callback has to be set before the first frame, and the manager must already have
        /// registered itself as the instance by the time this runs.
        /// </summary>
        protected override void Start() => Seen!(RemoteConfigManager.instance!.GetNukeCount());
    }
}
