/*
 * Checks the rules that decide when an ad may come: RemoteConfigManager counts levels and seconds
 * and keeps first-play marks and counts in the preferences, and ApplovinControl combines its rules
 * with whether an ad is loaded. Most tests build a fixture without applied remote values and spawn
 * their own manager, then set its counters directly instead of playing levels. Where the ad
 * service matters, a SimulatedAdNetwork is put into the platform before the control is spawned and
 * is initialised later, so the states before start-up, before loading and after loading can be
 * told apart.
 */
using Conquest.Engine;
using Conquest.Platform;

namespace Conquest.Game.Tests.SDKS;

public class AdPacingTests
{
    private static readonly AdInfo Closed = new("unit", "REWARDED", "local", "FailPanel", 0d);

    [Fact]
    public void Both_time_counters_stop_at_2000_however_long_the_run()
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        var remote = game.Spawn<RemoteConfigManager>("remote");

        // Runs 100 s past the cap, so a counter that did not stop would read about 2100.
        game.World.StepSeconds(2100f, 1f);

        Assert.Equal(RemoteConfigManager.TimeFlagCap, remote.timeFlagIS);
        Assert.Equal(RemoteConfigManager.TimeFlagCap, remote.timeFlagRW);
    }

    /// <summary>
    /// Both thresholds are inclusive: 2 levels or 60 s is enough for its side, while 1 level or 59
    /// s is not. With "AND", 1 level and 600 s still fails, because a long wait does not make up
    /// for a missing level.
    /// </summary>
    [Theory]
    [InlineData("OR", 2, 0f, true)]
    [InlineData("OR", 0, 60f, true)]
    [InlineData("OR", 1, 59f, false)]
    [InlineData("AND", 2, 59f, false)]
    [InlineData("AND", 1, 600f, false)]
    [InlineData("AND", 2, 60f, true)]
    [InlineData("or", 2, 0f, false)] // lower case is not "OR": both thresholds are needed
    [InlineData("or", 2, 60f, true)]
    public void The_repeating_interstitial_rule_passes_on_either_threshold_only_for_OR(string logic, int levels, float seconds, bool passes)
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);
        remote.remoteConfigData!["IS_TIME_FREQUENCY_LOGIC"] = logic;
        remote.remoteConfigData["IS_FREQUENCY"] = 2;
        // With the first play marked as over, ControlShowISAd goes by the repeating rule and the
        // two counters set below.
        game.Preferences.SetInt(RemoteConfigManager.FirstPlayISKey, 1);
        remote.levelFlagIS = levels;
        remote.timeFlagIS = seconds;

        Assert.Equal(passes, remote.ControlShowISAd());
    }

    [Fact]
    public void A_fail_counts_like_a_win_and_a_stored_count_below_zero_counts_from_zero()
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        // Stored before the manager is spawned, so it meets the bad count at its start. Three
        // finished levels then give 3; counting on from -5 would give -2.
        game.Preferences.SetInt(RemoteConfigManager.LevelFlagISKey, -5);
        var remote = game.Spawn<RemoteConfigManager>("remote");
        game.World.Step(0.02f);

        EventManager.OnFail.Invoke();
        EventManager.OnWin.Invoke();
        EventManager.OnFail.Invoke();

        Assert.Equal(3, game.Preferences.GetInt(RemoteConfigManager.LevelFlagISKey));
        Assert.Equal(3, game.Preferences.GetInt(RemoteConfigManager.LevelFlagRWKey));
    }

    [Fact]
    public void Asking_for_an_interstitial_ends_its_first_play_only_once_one_is_loaded()
    {
        using var game = new GameFixture(remoteValuesApplied: false);
        var ads = new SimulatedAdNetwork(game.World);
        game.World.Platform.Ads = ads;
        var remote = game.Spawn<RemoteConfigManager>("remote");
        var control = game.Spawn<ApplovinControl>("ads", c => c.ISId = "is");
        game.World.Step(0.02f);
        remote.levelFlagIS = 2; // the first-play rule passes

        // ISReadyIS is more than a query: once it answers true it also writes the first-play mark.
        // The calls here go through the states in order, and the mark must still be 0 after the
        // two refusals.
        Assert.False(control.ISReadyIS()); // the service is not up: the rule is not asked
        ads.Initialize();
        game.Run(SimulatedAdNetwork.StartSeconds);
        Assert.False(control.ISReadyIS()); // up, nothing loaded yet
        Assert.Equal(0, game.Preferences.GetInt(RemoteConfigManager.FirstPlayISKey));

        game.Run(SimulatedAdNetwork.LoadSeconds + 0.1f);
        Assert.True(control.ISReadyIS());
        Assert.Equal(1, game.Preferences.GetInt(RemoteConfigManager.FirstPlayISKey)); // though nothing was shown
    }

    [Fact]
    public void Quitting_ends_the_first_play_of_both_kinds()
    {
        // The store is created outside the fixture so that it outlives it: disposing the fixture
        // ends the run, and the marks are read from the store afterwards.
        var store = new MemoryPreferences();
        using (var game = new GameFixture(store, remoteValuesApplied: false))
        {
            game.Spawn<RemoteConfigManager>("remote");
            game.Run(1f);
        }

        Assert.Equal(1, store.GetInt(RemoteConfigManager.FirstPlayISKey));
        Assert.Equal(1, store.GetInt(RemoteConfigManager.FirstPlayRWKey));
    }

    [Fact]
    public void A_rewarded_close_at_an_allowance_of_zero_leaves_minus_one_until_the_next_refill_and_resets_the_interstitial_count()
    {
        var store = new MemoryPreferences();
        // Marks the rewarded first play as over, which makes this a later run that begins with an
        // allowance of 5.
        store.SetInt(RemoteConfigManager.FirstPlayRWKey, 1);
        using var game = new GameFixture(store, remoteValuesApplied: false);
        var ads = new SimulatedAdNetwork(game.World);
        game.World.Platform.Ads = ads;
        var remote = game.Spawn<RemoteConfigManager>("remote");
        var control = game.Spawn<ApplovinControl>("ads", c => c.RwId = "rw");
        game.Run(3.1f);
        Assert.Equal(5, remote.GetRWRemainingCount()); // a later run starts with the allowance
        remote.remoteConfigData!["RW_RESET_TIME"] = 6;
        ads.Initialize();
        game.Run(0.6f);
        ads.LoadRewardedAd("rw");
        game.Run(1.1f);
        remote._RWRemainingCount = 0;
        remote.levelFlagIS = 3;
        remote.timeFlagIS = 30f;

        // The close is raised by hand with no ad on screen, so the test controls the exact
        // counters it meets: allowance 0, three levels and 30 s.
        ads.Events.OnRewardedAdHidden.Invoke("rw", Closed);

        Assert.Equal(-1, remote.GetRWRemainingCount());
        Assert.Contains(game.World.Log.Entries, e => e.Message == "REWARDED REMAİNİNG COUNT : 0");
        Assert.False(control.ISReadyRewarded());
        Assert.Equal((0, 0f), (remote.levelFlagIS, remote.timeFlagIS)); // "RESET_RW": the next interstitial waits a full rule
        // Matches the RW_RESET_TIME of 6 set above. The refill replaces the count: adding 5 to -1
        // would give 4.
        game.Run(6f);
        Assert.Equal(5, remote.GetRWRemainingCount()); // set, not added
        Assert.True(control.ISReadyRewarded());
    }
}
