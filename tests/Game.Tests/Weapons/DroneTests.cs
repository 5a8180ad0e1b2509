/*
 * Tests the bought drone's flight time, range and sideways drift. Build writes the stored times,
 * creates the drone over a plain soldier and steps one frame; after that a test lets time run, or
 * raises the events that sell flight time or announce a new weapon distance. Remaining and maximum
 * time live in the preferences and are read back through DroneController's static members, so a
 * test can also change them in mid-flight.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.Weapons;

/// <summary>The content's drone over a bare soldier, from a store the test sets; frames of 1/50 s.</summary>
public sealed class DroneTests : IDisposable
{
    private readonly GameFixture _game = new();
    private DroneController _keeper = null!;

    public void Dispose()
    {
        // The selected gun is static and would otherwise carry over into the next test.
        GunsController.SelectedGunData = null;
        _game.Dispose();
    }

    private GameObject Body => _keeper._drone!;

    private IEnumerable<string> Warnings => _game.World.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// A null argument leaves its key unset, which differs from storing 0. The keys are written
    /// before the drone is built, and the closing step gives it its first frame.
    /// </summary>
    private void Build(float? last = null, float? max = null)
    {
        if (last is { } l)
        {
            _game.Preferences.SetFloat(DroneController.LastTimeKey, l);
        }

        if (max is { } m)
        {
            _game.Preferences.SetFloat(DroneController.MaxTimeKey, m);
        }

        Layers.Configure(_game.World.Physics);
        var soldier = _game.World.CreateObject("soldier");
        _keeper = Drone.Build(_game.World.Scenes.ActiveScene, soldier.Transform, GameAssets.Load(GameAssets.DefaultDirectory));
        _game.World.Step(0.02f);
    }

    private float BarFill => Body.GetComponentInChildren<DroneBar>()!._handler!.FillAmount;

    /// <summary>
    /// Time is taken in whole seconds, so a stored 2.5 keeps the drone up for 3 s. The test looks
    /// 0.04 s before and after that moment.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.5f, 3f)]
    [InlineData(1f, 1f)]
    public void The_drone_flies_while_stored_time_remains_counting_whole_seconds_from_the_start(float stored, float up)
    {
        Build(last: stored, max: 10f);
        Assert.Equal(up > 0f, Body.ActiveSelf);

        _game.Run(up - 0.04f);
        Assert.Equal(up > 0f, Body.ActiveSelf);
        _game.Run(0.08f);

        Assert.False(Body.ActiveSelf);
        Assert.Equal(0f, DroneController.DroneLastTime);
        // The end of a flight clears the maximum to 0, but a drone that never took off leaves the
        // stored 10 alone.
        Assert.Equal(up > 0f ? 0f : 10f, _game.Preferences.GetFloat(DroneController.MaxTimeKey));
        // The negated comparison is true for NaN as well as for -5; a plain "stored < 0" would
        // miss NaN.
        Assert.Equal(!(stored >= 0f), Warnings.Any(w => w.Contains(DroneController.LastTimeKey, StringComparison.Ordinal)));
    }

    [Fact]
    public void Time_added_in_flight_raises_both_values_under_one_countdown()
    {
        Build(last: 30f, max: 60f);
        _game.Run(0.5f);
        Assert.Equal(29f / 60f, BarFill, 3); // the first second is taken at the start
        // Puts the second already taken back, so the sums come out round: 30 + 60 = 90 left of 60
        // + 60 = 120, a fill of 0.75.
        _game.Preferences.SetFloat(DroneController.LastTimeKey, 30f);

        DroneController.OnBuyDrone.Invoke(60f);
        _game.World.Step(0.02f);
        Assert.Equal(90f, DroneController.DroneLastTime);
        Assert.Equal(120f, DroneController.DroneMaxTime);
        Assert.Equal(0.75f, BarFill, 3);

        _game.Run(1f);
        // One second of flight takes one second; a second countdown started by the purchase would
        // have left 88.
        Assert.Equal(89f, DroneController.DroneLastTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_grant_that_is_not_a_positive_time_is_ignored_with_a_warning(float time)
    {
        Build();
        DroneController.OnBuyDrone.Invoke(time);

        Assert.False(Body.ActiveSelf);
        Assert.Equal(0f, DroneController.DroneMaxTime);
        Assert.Single(Warnings, w => w.Contains("Drone flight time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grant_to_a_grounded_drone_starts_a_flight_and_a_maximum_below_the_time_left_reads_as_it()
    {
        Build(last: 0f, max: 0f);
        // Zero left of a maximum of zero must read as 0, not as the NaN of 0 / 0.
        Assert.Equal(0f, DroneController.GetRemainingTime());
        DroneController.OnBuyDrone.Invoke(5f);
        Assert.True(Body.ActiveSelf);
        _game.Run(5.1f);
        Assert.False(Body.ActiveSelf);

        _game.Preferences.SetFloat(DroneController.MaxTimeKey, 10f);
        _game.Preferences.SetFloat(DroneController.LastTimeKey, 30f);
        // With 30 left against a stored maximum of 10, the maximum reads as 30, which keeps the
        // remaining share at 30 / 30 = 1 instead of 3.
        Assert.Equal(30f, DroneController.DroneMaxTime);
        Assert.Equal(1f, DroneController.GetRemainingTime());
    }

    [Fact]
    public void The_range_is_six_fifths_of_the_selected_guns_and_follows_each_announcement()
    {
        var gun = new GunData { Name = "TestGun", levelInfos = [new GunInfo { distance = 10f }] };
        GunsController.SelectedGunData = gun;
        Build(last: 20f, max: 20f);
        var range = Body.GetComponentInChildren<SphereCollider>()!;
        Assert.Equal(12f, range.Radius, 4);

        // Changing the level's data moves nothing by itself; the announcement makes the drone read
        // it again, 5 * 6 / 5 = 6.
        gun.levelInfos[0].distance = 5f;
        EventManager.OnSetWeaponDistance.Invoke();
        Assert.Equal(6f, range.Radius, 4);
    }

    [Fact]
    public void The_body_rests_five_seconds_then_glides_to_its_mirror_side_and_back()
    {
        Build(last: 30f, max: 30f);
        var body = Body.GetComponentInChildren<DroneMoveRandom>()!.Transform;
        float x = body.LocalPosition.X;

        _game.Run(4.9f);
        Assert.Equal(x, body.LocalPosition.X, 4);
        _game.Run(1.5f);
        float mirrored = body.LocalPosition.X;
        // The body starts on the positive side and comes to the mirror from above, so it may stop
        // up to 0.05 short; on the way back the tolerance lies on the other side.
        Assert.InRange(mirrored, -x - 0.01f, -x + 0.05f); // it stops within 0.05 of the mirror
        _game.Run(4f);
        // The new rest counts from arrival, so 4 s later the body has not moved at all; the next
        // 2.5 s cover the end of the rest and the way back.
        Assert.Equal(mirrored, body.LocalPosition.X);
        _game.Run(2.5f);
        Assert.InRange(body.LocalPosition.X, -mirrored - 0.05f, -mirrored + 0.01f);
    }
}
