/*
 * Follows a weapon choice from the stored slot or an event to everything that depends on it: the
 * holder's active child, the static SelectedGunData, the attack state's weapon, the range's radius
 * and the analytics. Tests build a game and then a full soldier rig, raise EventManager events or
 * step the world, and read the outcome through the helpers at the end. A stored slot has to be
 * written before the rig is built, because the choice is already in force when the build returns.
 * Listeners and analytics clears come after the build, so that only the action under test is
 * counted.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;
using Conquest.Game.Tests.Player;

namespace Conquest.Game.Tests.Weapons;

public class GunsControllerTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void At_load_the_holder_shows_the_stored_slot_and_the_soldiers_range_follows_its_gun(int? stored, int slot)
    {
        using var game = new GameFixture();
        if (stored is { } index)
        {
            // With null the key is left unwritten, so that case checks the fallback to slot 0.
            game.Preferences.SetInt(GunsController.SelectedGunKey, index);
        }

        var rig = SoldierRig.Build(game);
        var holder = Holder(rig);

        Assert.Equal([slot], ActiveSlots(holder));
        Assert.Same(rig.Assets.Guns[slot], GunsController.SelectedGunData);
        Assert.Same(Shooter(holder, slot), rig.Attack._weapon);
        Assert.Equal(rig.Assets.Guns[slot].CurrentInfo.distance, rig.Range.Radius);
        // Unselected slots are inactive, so without includeInactive the search would miss their
        // shooters.
        Assert.All(holder.GetComponentsInChildren<ShootBase>(includeInactive: true), s => Assert.False(s.Enabled));
    }

    [Fact]
    public void Selecting_a_slot_stores_it_shows_only_it_hands_its_gun_over_and_announces_the_new_range()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var holder = Holder(rig);
        int announced = 0;
        EventManager.OnSetWeaponDistance.AddListener(() => announced++);

        EventManager.OnSelectWeapon.Invoke(3);

        // The fallback of -1 is no slot, so a key that was never written cannot pass for a stored
        // choice.
        Assert.Equal(3, game.Preferences.GetInt(GunsController.SelectedGunKey, -1));
        Assert.Equal([3], ActiveSlots(holder));
        Assert.Same(rig.Assets.Guns[3], GunsController.SelectedGunData);
        Assert.Same(Shooter(holder, 3), rig.Attack._weapon);
        Assert.Equal(1, announced);
        Assert.Equal(rig.Assets.Guns[3].CurrentInfo.distance, rig.Range.Radius);
        Assert.False(Shooter(holder, 3).Enabled); // in the normal state the gun is only made ready

        // Five units ahead is within the gun's range, so a single step takes the soldier into
        // attacking, which switches the gun on.
        Dummy.Make(game.World, new Vector3(0f, 0f, 5f));
        game.World.Step(0.02f);
        Assert.True(Shooter(holder, 3).Enabled);

        EventManager.OnSelectWeapon.Invoke(1); // while attacking, the new gun fires at once and the old one stops
        Assert.True(Shooter(holder, 1).Enabled);
        Assert.False(Shooter(holder, 3).Enabled);
        Assert.Equal([1], ActiveSlots(holder));
    }

    [Fact]
    public void The_weapons_panels_answer_becomes_the_selected_data_and_is_reported_with_and_without_the_city()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        int announced = 0;
        EventManager.OnSetWeaponDistance.AddListener(() => announced++);
        game.Analytics.Clear();

        EventManager.OnSelectedWeapon.Invoke(rig.Assets.Guns[2]);

        Assert.Same(rig.Assets.Guns[2], GunsController.SelectedGunData);
        Assert.Equal(1, announced);
        Assert.Equal(["Selected_Gun_Uzi_002", "Selected_Gun_Uzi_ARIZONA_002"], game.EventNames);
        Assert.All(game.Analytics.Events, e => Assert.Equal("Uzi", e.Parameters[0].Text));
    }

    [Fact]
    public void A_failure_to_report_the_choice_pauses_the_game_and_loads_the_scene_again()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        game.Analytics.Clear();
        // The row keeps the level data valid, which leaves the null name as the thing the report
        // fails on.
        var nameless = new GunData { Name = "Nameless", gunName = null!, levelInfos = [GunRig.Row()] };

        EventManager.OnSelectedWeapon.Invoke(nameless);

        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.StartsWith("Crash_", Assert.Single(game.EventNames));
        // The reload shows only after another step, which still runs although the time scale is 0.
        game.World.Step(0.02f);
        Assert.False(rig.Soldier.IsAlive()); // the scene was loaded again
    }

    [Fact]
    public void Each_opened_city_reports_the_selected_gun_and_its_level_and_nothing_without_one()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        rig.Assets.Guns[0].Level = 2;
        game.Analytics.Clear();

        EventManager.OnStartNextLevel.Invoke();
        var sent = Assert.Single(game.Analytics.Events, e => e.Name.StartsWith("Start_W_", StringComparison.Ordinal));
        Assert.Equal("Start_W_Pistol_Level_2_ARIZONA_002", sent.Name);
        Assert.Equal("2", sent.Parameters[0].Text);

        // The selection is static, so it can be emptied directly; the same event must then send no
        // Start_W_ report.
        GunsController.SelectedGunData = null;
        game.Analytics.Clear();
        EventManager.OnStartNextLevel.Invoke();
        Assert.DoesNotContain(game.EventNames, n => n.StartsWith("Start_W_", StringComparison.Ordinal));
    }

    /// <summary>
    /// The Uzi's volley itself takes time: six bullets 0.05 s apart add 0.3 s to its attack delay,
    /// while the other guns launch a whole volley at once.
    /// </summary>
    public static TheoryData<int, float, int> Guns => new()
    {
        // slot, seconds between volleys, bullets per volley
        { 0, 0f, 1 },
        { 1, 0f, 3 },
        { 2, UziShoot.Burst * UziShoot.BurstSpacing, 6 },
        { 3, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Guns))]
    public void A_target_in_range_loses_health_to_the_selected_guns_volleys_at_its_attack_delay(int slot, float burst, int bullets)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt(GunsController.SelectedGunKey, slot);
        var rig = SoldierRig.Build(game);
        var row = rig.Assets.Guns[slot].CurrentInfo;
        var target = Dummy.Make(game.World, new Vector3(0f, 0f, 5f));
        game.World.Step(0.02f); // it walks into range: the soldier attacks from this frame on
        Assert.True(rig.States.CurrentState is AttackState);

        float period = row.attackDelay + burst;
        float volley = slot == 1 ? row.damage : row.damage * bullets; // the pellets share the shotgun's damage
        // Frames of 1/100 s, so the Uzi's 0.05 s spacing falls on frames.
        game.World.StepSeconds(row.attackDelay - 0.04f, GunRig.Frame);
        // This is 0.04 s short of the first attack delay, so a gun that fired on entering the
        // state would fail here.
        Assert.Equal(1000f, target.Health);

        // The first pass ends about 0.36 s after the first shot: the Uzi's last bullet leaves at
        // 0.25 s and still has 0.11 s to fly. Later passes advance one full period, so each check
        // falls at the same point of its volley.
        for (int i = 1; i <= 3; i++)
        {
            game.World.StepSeconds(i == 1 ? 0.4f : period, GunRig.Frame);
            Assert.Equal(1000f - (i * volley), target.Health, 3);
        }

        Assert.Equal(3 * bullets, target.Hits.Count);
        // Hits are cut into volleys by bullet count and only each volley's first is timed; the
        // tolerance of 0.011 s is just over one frame.
        var firsts = target.Hits.Chunk(bullets).Select(v => v[0].Time).ToArray();
        Assert.Equal(period, firsts[1] - firsts[0], 0.011f);
        Assert.Equal(period, firsts[2] - firsts[1], 0.011f);
    }

    private static GunsController Holder(SoldierRig rig) => rig.Soldier.GetComponentInChildren<GunsController>()!;

    /// <summary>
    /// The shooter sits on the first child of its slot, and going by child index also reaches slots
    /// that are inactive.
    /// </summary>
    private static ShootBase Shooter(GunsController holder, int slot) =>
        holder.Transform.GetChild(slot).GetChild(0).GetComponent<ShootBase>()!;

    private static List<int> ActiveSlots(GunsController holder) =>
        Enumerable.Range(0, holder.Transform.ChildCount).Where(i => holder.Transform.GetChild(i).GameObject.ActiveSelf).ToList();
}
