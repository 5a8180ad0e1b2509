/*
 * Checks the area where the player stands to open or upgrade a turret by watching an ad. Build
 * fixes the stored stage, remote flags and ad readiness, then lets AreaRig place a slot and a
 * walker. A report makes the area visible, standing in it fills a ring, a full ring requests an ad
 * with the area's own object, and a successful answer for that object advances the slot. Tests
 * follow that path or break it at one point.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game.Tests.SDKS;

namespace Conquest.Game.Tests.Upgrade;

/// <summary>The content's rewarded-ad areas on a turret slot, with an ad service whose readiness the test sets.</summary>
public sealed class AdAreaTests : IDisposable
{
    private static readonly Vector3 OpenAdAt = Conquest.Content.Turrets.OpenAdAt;

    private readonly GameFixture _game = new();
    private readonly List<GameObject> _requests = [];
    private SwitchAds _ads = null!;
    private AreaRig _rig = null!;

    public void Dispose() => _game.Dispose();

    private UpgradeAdControlManager Holder => _rig.Slot.GetComponentInChildren<UpgradeAdControlManager>(includeInactive: true)!;

    /// <summary>
    /// Looked up anew on each use, hidden objects included, because the area can be inactive until
    /// a report and is destroyed once the slot advances.
    /// </summary>
    private TurretOpenWithAd Area => _rig.Slot.GetComponentInChildren<TurretOpenWithAd>(includeInactive: true)!;

    /// <summary>
    /// The ring is the turret update manager's shared slider, not a part of the area.
    /// </summary>
    private float Fill => Conquest.Game.TurretUpdateManager.instance!.slider!.FillAmount;

    private int Stage => _game.Preferences.GetInt("Turret_Test_1");

    /// <summary>The slot at its stored <paramref name="stage"/>, the remote flags set before its start.</summary>
    private void Build(int stage = 0, bool openFlag = false, bool upgradeFlag = false, bool onlyAd = false, bool ready = true)
    {
        _game.World.Step(0.02f); // the remote table
        var table = RemoteConfigManager.instance!.remoteConfigData!;
        table["Turret_Open_with_RW"] = openFlag;
        table["Turret_0_Upgrade_with_RW"] = upgradeFlag;
        _game.Preferences.SetInt("Turret_Test_1", stage);
        _ads = _game.Spawn<SwitchAds>("ads", a => a.Ready = ready);
        AdControl.OnShowRewarded.AddListener(_requests.Add);
        // With 0 gold against an opening price of 10 the walker cannot pay, so a change of stage
        // has to come from an ad reward.
        _rig = AreaRig.Build(_game, gold: 0, openPiece: 10, onlyAd);
        _game.World.Step(0.02f);
    }

    /// <summary>
    /// The event says true regardless; whether the area shows depends on _ads.Ready, which the
    /// handler has to ask for itself.
    /// </summary>
    private void Report() => AdControl.OnLoadRewarded.Invoke(true);

    /// <summary>Stands in the ad area until its ring is full.</summary>
    private void FillUp()
    {
        // At 0.007 a frame the ring needs 143 frames, about 2.9 s, so the 3.5 s limit leaves some
        // slack.
        _rig.Put(OpenAdAt);
        _rig.RunUntil(() => Area.isDone, 3.5f);
    }

    /// <summary>
    /// Gold disappears in one row: opening with both the remote switch and the slot's own flag on.
    /// For a turret already open, its upgrade flag decides about the ad and the opening flags have
    /// no say.
    /// </summary>
    [Theory]
    [InlineData("opening, switch off", 0, false, false, false, true, true)]
    [InlineData("opening, switch off, slot ad only", 0, false, false, true, true, true)]
    [InlineData("opening, switch on, slot ad only", 0, true, false, true, false, true)]
    [InlineData("opening, switch on", 0, true, false, false, true, true)]
    [InlineData("turret, its flag off", 1, true, false, true, true, false)]
    [InlineData("turret, its flag on", 1, false, true, false, true, true)]
    public void Remote_and_editor_flags_choose_gold_the_ad_or_both(string what, int stage, bool openFlag, bool upgradeFlag, bool onlyAd, bool gold, bool ad)
    {
        Build(stage, openFlag, upgradeFlag, onlyAd);

        Assert.True(gold == Holder.Transform.GetChild(0).GameObject.ActiveSelf, what);
        Assert.True(ad == Holder.IsListening, what);
        Report();
        Assert.True(ad == Holder.Transform.GetChild(1).GameObject.ActiveSelf, what);
    }

    [Fact]
    public void Each_report_shows_the_ad_area_exactly_while_an_ad_is_ready_or_its_own_is_pending()
    {
        Build(ready: false);
        var area = Holder.Transform.GetChild(1).GameObject;
        Report();
        Assert.False(area.ActiveSelf);
        _ads.Ready = true;
        Report();
        Assert.True(area.ActiveSelf);

        FillUp();
        _ads.Ready = false;
        Report();
        Assert.True(area.ActiveSelf, "kept while its ad is pending");

        _rig.Leave();
        _game.World.Step(0.02f);
        Report();
        Assert.False(area.ActiveSelf);
    }

    [Fact]
    public void The_ring_fills_a_step_at_a_time_only_with_the_pointer_up_and_a_full_ring_asks_once_with_its_own_object()
    {
        Build();
        Report();
        _rig.Put(OpenAdAt);
        // Two frames pass before measuring, so that the walker is already counted as inside.
        _game.World.Step(0.02f);
        _game.World.Step(0.02f);
        float before = Fill;
        _game.World.Step(0.02f);
        Assert.Equal(0.007f, Fill - before, 4);

        _rig.Pointer(held: true);
        // A second of filling would add 50 x 0.007 = 0.35; with the pointer held it must add
        // nothing.
        _game.Run(1f);
        Assert.Equal(before + 0.007f, Fill, 4);
        _rig.Pointer(held: false);

        _rig.RunUntil(() => _requests.Count > 0, 3f);
        _game.Run(1f);
        Assert.Equal([Area.GameObject], _requests);
        Assert.True(Holder.isTrigger);
    }

    [Fact]
    public void A_reward_advances_the_slot_half_a_second_later_with_the_two_events()
    {
        Build();
        Report();
        FillUp();
        var area = Area;

        AdControl.OnGetRewardedResult.Invoke(area.GameObject, true);
        // 0.46 s and then 0.52 s lie on either side of the half second.
        _game.Run(0.46f);
        Assert.Equal(0, Stage);
        _game.Run(0.06f);

        Assert.Equal(1, Stage);
        Assert.Equal(["Open_Turret_With_Rewarded_002", "Open_Turret_With_Rewarded_ARIZONA_002"], _game.EventNames);
        _game.World.Step(0.02f);
        Assert.False(area.IsAlive());
    }

    [Fact]
    public void With_no_ad_ready_when_full_the_ring_empties_and_fills_again()
    {
        Build();
        Report();
        // Readiness goes after the report, so the area is visible and the ring can fill, but there
        // is no ad to ask for at the full mark.
        _ads.Ready = false;
        _rig.Put(OpenAdAt);
        _rig.RunUntil(() => Fill > 0.95f, 3.5f);
        _rig.RunUntil(() => Fill < 0.05f, 0.2f);
        _rig.RunUntil(() => Fill > 0.5f, 2f);

        Assert.Empty(_requests);
        Assert.False(Area.isDone);
    }

    [Fact]
    public void A_failed_or_foreign_answer_leaves_the_ring_full_and_the_slot_as_it_was()
    {
        Build();
        Report();
        FillUp();

        AdControl.OnGetRewardedResult.Invoke(_game.World.CreateObject("another requester"), true);
        AdControl.OnGetRewardedResult.Invoke(Area.GameObject, false);
        // Two seconds is well past the half-second delay, so a reward wrongly accepted would show
        // as stage 1.
        _game.Run(2f);

        Assert.Equal(0, Stage);
        Assert.Equal(1f, Fill);
        Assert.Single(_requests);
        Assert.Empty(_game.EventNames);
    }

    [Fact]
    public void An_area_hidden_while_it_re_arms_works_again_on_the_next_visit()
    {
        Build();
        Report();
        FillUp();
        _rig.Leave();
        _game.World.Step(0.02f);
        _ads.Ready = false;
        Report(); // hidden within its 0.5 s re-arm, which ends with it
        _game.Run(1f);

        _ads.Ready = true;
        Report();
        FillUp();

        Assert.Equal(2, _requests.Count);
    }
}
