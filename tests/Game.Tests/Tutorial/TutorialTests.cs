/*
 * Runs the tutorial's steps, tips and social start in a simulated world and checks what is active,
 * stored or logged afterwards. Each test builds its own GameFixture, and either spawns just the
 * components it needs or has Pilot start a complete game. Preferences and component fields are set
 * before the component that depends on them starts. After that the test moves time on itself with
 * Step or Run, so every assertion rests on the order of those calls.
 */
using Conquest.Engine;
using Conquest.Game.SDKS;
using Conquest.Game.Tests.EndToEnd;

namespace Conquest.Game.Tests.Tutorial;

public sealed class TutorialTests
{
    [Fact]
    public void A_done_tutorial_leaves_no_root_and_the_opener_shows()
    {
        using var game = new GameFixture();
        var pilot = Pilot.Start(game);

        // GetComponent looks at the root object itself, without its children, so this asserts that
        // no root carries the canvas. The opener below is searched for in the children, and Single
        // fails unless exactly one root holds one.
        Assert.DoesNotContain(pilot.World.Scenes.ActiveScene.GetRootObjects(), o => o.GetComponent<TutorialCanvas>() is not null);
        var opener = pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<UpgradePanelButton>()).Single(b => b is not null)!;
        Assert.True(opener.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_stored_step_counter_of_three_shows_the_fourth_of_five_steps()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt("Steps", 3);
        var root = game.World.CreateObject("Tutorial");
        // The root stays inactive while its components and children are added, so activating it
        // below brings up a complete hierarchy with the id already set.
        root.SetActive(false);
        var steps = root.AddComponent<SaveManager>();
        steps._id = "Steps";
        // Switched off here so that the later Enabled assertion can pass only if the start turned
        // it on.
        steps.Enabled = false;
        root.AddComponent<TutorialCanvas>();
        var children = Enumerable.Range(1, 5).Select(i => game.World.CreateObject("Step" + i, root.Transform)).ToList();
        children.Skip(1).ToList().ForEach(c => c.SetActive(false));

        root.SetActive(true);
        game.World.Step(0.02f);

        Assert.True(steps.Enabled);
        // The stored 3 counts finished steps: the children at index 0, 1 and 2 are destroyed,
        // index 3 is the step now shown, and index 4 survives but waits inactive.
        Assert.Equal([false, false, false, true, true], children.Select(c => c.IsAlive()));
        Assert.True(children[3].ActiveSelf);
        Assert.False(children[4].ActiveSelf);
    }

    [Fact]
    public void Holding_one_second_then_half_a_second_passes_the_hold_step()
    {
        using var game = new GameFixture();
        var steps = game.Spawn<SaveManager>("steps", s => s._id = "Steps");
        var hold = game.Spawn<TutorialInfinity>("hold", h => { h._delay = 1.5f; h._saveManager = steps; }, steps.Transform);
        game.World.CreateObject("next", steps.Transform).SetActive(false);

        // The required hold is 1.5 seconds. After 1 and 0.48 the total is 1.48 and the step must
        // still live; another 0.04 makes 1.52 and passes it. If releasing reset the total, the
        // last two holds would reach just 0.52 and the step would stay.
        Hold(game, true, 1f);
        Hold(game, false, 2f); // releasing keeps what was held
        Hold(game, true, 0.48f);
        Assert.True(hold.IsAlive());
        Hold(game, true, 0.04f);

        Assert.Equal(1, game.Preferences.GetInt("Steps"));
        Assert.False(hold.IsAlive());
    }

    /// <summary>
    /// The low mark falls with the balance. In the third run it drops from 100 to 20, so 25 is a
    /// gain but not past thirty, and 31 meets both rules. In the last run 30 is a gain over 10 but
    /// does not exceed thirty, so the tip stays shut.
    /// </summary>
    public static TheoryData<int, int[], int> GoldRuns => new()
    {
        // gold at the step's start, the balances after it, the balance at which the tip opens (0: never)
        { 100, [101], 101 },
        { 100, [20, 25], 0 },
        { 100, [20, 25, 31], 31 },
        { 10, [30], 0 },
    };

    [Theory]
    [MemberData(nameof(GoldRuns))]
    public void The_upgrade_tip_opens_on_a_gain_past_both_the_low_mark_and_thirty(int start, int[] balances, int opensAt)
    {
        using var game = new GameFixture();
        var coins = game.Spawn<CoinManager>("coins");
        coins.Gold = start;
        game.Spawn<BackKeyManager>("keys", k => k.exitUI = game.World.CreateObject("exit"));
        var opener = game.World.CreateObject("opener");
        var tipPanel = game.World.CreateObject("tip");
        tipPanel.SetActive(false);
        game.Spawn<TutorialOpenUpgradePanel>("upgrade tip", t => { t._upgradeButton = opener; t._panel = tipPanel; });
        game.World.Step(0.02f);
        // The opener was created active, so this proves that the tip hides it in its first frame.
        Assert.False(opener.ActiveSelf);

        int opened = 0;
        foreach (int gold in balances)
        {
            // Each balance gets a frame of its own, so the tip sees each value in turn. The first
            // balance that opens it is kept, and zero means that it never opened.
            coins.Gold = gold;
            game.World.Step(0.02f);
            if (opened == 0 && tipPanel.ActiveSelf)
            {
                opened = gold;
            }
        }

        // Opening is one bundle of effects: the opener returns, time stops and the back key
        // manager's _isclosed is set. A run that never opens must leave all three untouched.
        Assert.Equal(opensAt, opened);
        Assert.Equal(opensAt != 0, opener.ActiveSelf);
        Assert.Equal(opensAt != 0 ? 0f : 1f, game.World.Time.TimeScale);
        Assert.Equal(opensAt != 0, BackKeyManager.instance!._isclosed);
    }

    [Fact]
    public void Gold_gained_between_a_taken_flag_and_the_win_panel_never_pauses_behind_an_unusable_opener()
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(StoredKeys.TutorialStepsKey, 1); // at the upgrade tip
        game.Preferences.SetInt(TutorialCollision.CollisionTutorialKey, 1);
        game.Preferences.SetInt(RateUsControl.RateKey, 1);
        var pilot = Pilot.Start(game, firstPlay: true);
        var tip = pilot.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<TutorialOpenUpgradePanel>()).Single(t => t is not null)!;
        var coins = CoinManager.instance!;

        EventManager.OnTakeFlag.Invoke();
        // A gain of 200 passes both the low mark and thirty, so nothing but the taken flag can be
        // holding the tip back during the next second.
        coins.Gold += 200; // the pickups collected at the capture
        game.Run(1f);
        Assert.False(tip._panel!.ActiveSelf);
        Assert.Equal(1f, game.World.Time.TimeScale);

        EventManager.OnContinue.Invoke();
        // One more coin after play continues is enough to open the tip, which shows that the hold
        // ended with OnContinue.
        coins.Gold += 1;
        game.World.Step(0.02f);

        Assert.True(tip._panel.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // Time is stopped at this moment, so the button above the tip's opener has to accept a
        // press or the player would be stuck in the pause.
        var opener = tip._upgradeButton!.GetComponentInParent<Button>()!;
        Assert.True(opener.IsInteractableInHierarchy);
    }

    [Fact]
    public void After_the_social_start_errors_and_warnings_are_still_logged_and_only_lesser_lines_dropped()
    {
        using var game = new GameFixture();
        var social = new CountingSocial();
        game.World.Platform.Social = social;
        game.Spawn<FacebookInitControl>("social");
        // The first component has to finish its start before the second is spawned. By then
        // IsInitialized is true, so the second must leave Inits at 1.
        game.World.Step(0.02f);
        game.Spawn<FacebookInitControl>("again");
        game.World.Step(0.02f);

        game.World.Log.Debug("detail");
        game.World.Log.Info("note");
        game.World.Log.Warning("careful");
        game.World.Log.Error("broken");

        Assert.Equal(1, social.Inits);
        // The whole log is compared, not just its tail, so neither the two lesser lines nor
        // anything written during the start may appear.
        Assert.Equal(["careful", "broken"], game.World.Log.Entries.Select(e => e.Message));
        Assert.Single(game.Errors);
    }

    private static void Hold(GameFixture game, bool held, float seconds)
    {
        // One report covers the whole run, since the held state stays in force until the next
        // report replaces it.
        game.World.Input.Report(new InputState(held, default, false));
        game.Run(seconds);
    }

    private sealed class CountingSocial : ISocialSdk
    {
        public int Inits { get; private set; }

        /// <summary>
        /// Derived from the call count, so it turns true with the first Init, as a component that
        /// checks before initializing expects.
        /// </summary>
        public bool IsInitialized => Inits > 0;

        public void Init() => Inits++;
    }
}
