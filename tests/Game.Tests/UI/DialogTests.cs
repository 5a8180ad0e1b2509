/*
 * Checks the no-connection panel and the rate-us prompt inside a game started by Pilot. A test
 * finds the controlling component among the scene's roots, changes what it reacts to, such as the
 * network, the back key or a completed level, and then lets time run. Both dialogs stop world time
 * while they are open, so TimeScale is asserted together with the panel. The network checks and
 * the review delay go by real time, which is why they still happen during that pause.
 */
using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;

namespace Conquest.Game.Tests.UI;

public sealed class DialogTests
{
    [Fact]
    public void Offline_at_the_two_second_check_the_dialog_pauses_the_back_key_closes_it_and_it_comes_back_until_online()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);
        var panel = Watch(pilot)._noConnectionPanel!;
        // The connection drops after the start, so the panel's first appearance comes from a
        // periodic check and not from the scene's loading.
        game.Network.IsReachable = false;

        RunToNextCheck(pilot);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);

        game.World.Input.Report(new InputState(false, default, BackPressed: true));
        // A single step handles the key although TimeScale is zero. Closing must also restore
        // TimeScale to 1, or the game would stay frozen with no dialog on screen.
        game.World.Step(0.02f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);

        // Closing the panel by hand does not end the watch: the network is still down, so the next
        // check opens it again.
        RunToNextCheck(pilot);
        Assert.True(panel.ActiveSelf);

        game.Network.IsReachable = true;
        RunToNextCheck(pilot);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void With_the_remote_switch_off_the_first_check_ends_the_watch_and_offline_shows_nothing()
    {
        using var game = new GameFixture();
        // The switch is turned off in the built callback, after the manager exists but before the
        // first check runs, so that check already reads false.
        var pilot = Pilot.Start(game, built: () => RemoteConfigManager.instance!.remoteConfigData!["NETWORK_CONTROL"] = false);
        var panel = Watch(pilot)._noConnectionPanel!;
        game.Network.IsReachable = false;

        // Six seconds would hold three two-second checks, so a watch that was still running would
        // have shown the panel by now.
        game.Run(6f);

        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    /// <summary>
    /// The star argument is a zero-based index, so 2 fills three stars and 3 fills four. Index 3 is
    /// the lowest that asks for a review, which makes the first two rows the two sides of that
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0)] // three stars: rated, no review
    [InlineData(3, false, 1)] // four stars: the review, half a second of real time later
    [InlineData(4, true, 0)]  // a failed request: nothing more, no retry
    public void Rating_stores_the_rating_removes_the_screen_and_reviews_only_four_or_five_stars(int star, bool requestFails, int launches)
    {
        using var game = new GameFixture();
        var review = new FakeReview { FailRequests = requestFails, World = game.World };
        game.World.Platform.Review = review;
        var pilot = RateUsStart(game);
        var rate = RateUs(pilot);
        // Taken before the rating, because the component goes away together with this parent
        // object and the removal is checked through it.
        var screen = rate.Transform.Parent!.GameObject;

        Complete(pilot, 1);
        Assert.True(rate._rateUs!.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        rate.SetStars(star);
        Assert.Equal(star + 1, Filled(rate));
        float ratedAt = game.World.Time.RealTimeSinceStart;
        game.World.Time.TimeScale = 0f; // a review asked while paused still comes
        rate._rateButton!.OnClick.Invoke();
        // Set to zero again after the press, so the full second that follows runs with world time
        // stopped and the review can arrive only through a real-time wait.
        game.World.Time.TimeScale = 0f;
        game.Run(1f);

        Assert.Equal(1, game.Preferences.GetInt(RateUsControl.RateKey));
        Assert.Equal(star >= 3 ? 1 : 0, review.Requests);
        Assert.Equal(launches, review.Launches);
        if (star >= 3)
        {
            // The wait is half a second, and the range leaves 0.06 above it, three steps of 0.02,
            // because the request can fall only on a frame.
            Assert.InRange(review.RequestedAt[0] - ratedAt, 0.5f, 0.56f);
        }

        game.World.Time.TimeScale = 1f;
        game.Run(0.3f);
        Assert.False(screen.IsAlive());
        Assert.Empty(game.Errors);

        // The reloaded scene is built from the same preferences, so the stored rating alone keeps
        // the RateUs root from coming back.
        pilot.Reload();
        Assert.DoesNotContain(game.World.Scenes.ActiveScene.GetRootObjects(), o => o.Name == "RateUs");
    }

    [Fact]
    public void The_prompt_comes_at_the_first_third_and_sixth_conquest_and_not_now_fills_the_stars_again()
    {
        using var game = new GameFixture();
        var pilot = RateUsStart(game);
        var rate = RateUs(pilot);
        var shownAt = new List<int>();
        // Going on to seven also covers the levels between and after the prompts: 2, 4, 5 and 7
        // must leave the panel closed.
        for (int level = 1; level <= 7; level++)
        {
            Complete(pilot, level);
            if (rate._rateUs!.ActiveSelf)
            {
                shownAt.Add(level);
                // Index 1 leaves two stars filled, so the return to index 4 and five filled stars
                // must come from the exit button.
                rate.SetStars(1);
                rate._exitButton!.OnClick.Invoke();
                Assert.False(rate._rateUs.ActiveSelf);
                Assert.Equal(4, rate._selectedStars);
                Assert.Equal(5, Filled(rate));
            }
        }

        Assert.Equal([1, 3, 6], shownAt);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(0, game.Preferences.GetInt(RateUsControl.RateKey));
        var shows = game.Analytics.Events.Where(e => e.Name.StartsWith("Rate_Us_Show_Count_", StringComparison.Ordinal)).ToList();
        // The count in the name is one ahead of the showing: the first reports 2 and the third 4.
        // All three carry five stars, although two were chosen before each exit, because the
        // selection was refilled.
        Assert.Equal(["Rate_Us_Show_Count_2_Stars_Count_5_002", "Rate_Us_Show_Count_3_Stars_Count_5_002", "Rate_Us_Show_Count_4_Stars_Count_5_002"], shows.Select(e => e.Name));
        Assert.Equal("5", shows[0].Parameters.Single().Text);
    }

    /// <summary>A returning player who has done the tutorial but not rated.</summary>
    private static Pilot RateUsStart(GameFixture game)
    {
        // Both flags are stored before Pilot.Start, so the scene is already built for a player
        // past the tutorial.
        game.Preferences.SetInt(TutorialCanvas.TutorialKey, 1);
        game.Preferences.SetInt(TutorialCollision.CollisionTutorialKey, 1);
        return Pilot.Start(game, firstPlay: true);
    }

    /// <summary>As a conquest ends: the stored level raised, then the completion announced.</summary>
    private static void Complete(Pilot pilot, int level)
    {
        // The level goes into the store before the event, so a listener that reads it while
        // handling the completion finds the new value.
        pilot.Game.Preferences.SetInt(LevelManager.LevelKey, level);
        EventManager.OnCompleteLevel.Invoke();
        pilot.World.Step(0.02f);
    }

    /// <summary>
    /// A star counts as filled when its first child is active. ActiveSelf ignores the parents, so
    /// the count is still right after the panel has been closed.
    /// </summary>
    private static int Filled(RateUsControl rate) =>
        Enumerable.Range(0, rate._stars!.ChildCount).Count(i => rate._stars.GetChild(i).GetChild(0).GameObject.ActiveSelf);

    private static RateUsControl RateUs(Pilot pilot) => Find<RateUsControl>(pilot);

    private static NetworkController Watch(Pilot pilot) => Find<NetworkController>(pilot);

    /// <summary>
    /// Searches inactive objects too, since a closed dialog may hold the component. Single throws
    /// when no root has one or when several do.
    /// </summary>
    private static T Find<T>(Pilot pilot)
        where T : Component =>
        pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<T>(includeInactive: true)).Single(c => c is not null)!;

    /// <summary>Steps to just past the watch's next check, counted from the scene's start in real time.</summary>
    private static void RunToNextCheck(Pilot pilot) => pilot.Game.Run(NetworkController.CheckSeconds);
}
