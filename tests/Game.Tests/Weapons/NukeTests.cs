/*
 * Drops the content's bomb and checks when, where and how often it strikes. Build sets up the
 * launcher and floor and returns a list that gains the current frame number at each
 * OnCompletedNuke, so the list's length is the number of strikes. Tests raise OnSendNuke, take the
 * new bomb from the launcher's nuke field and run the game for times worked out from height ÷
 * FallSpeed. That field holds the latest bomb only, so a test with two must keep the first itself.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.Enemies;

namespace Conquest.Game.Tests.Weapons;

/// <summary>The content's launcher and floor over a bare scene; frames of 1/50 s.</summary>
public sealed class NukeTests
{
    private static (NukeControl Launcher, GameObject Floor, List<int> Strikes) Build(GameFixture game, float height = NukeLauncher.Height, bool floor = true)
    {
        Layers.Configure(game.World.Physics);
        var soldier = game.World.CreateObject("soldier");
        var launcher = NukeLauncher.Build(game.World.Scenes.ActiveScene, soldier.Transform, Vector3.Zero, new Vector2(200f, 200f));
        // The height is set before the step below, so a frame has run with it by the time a test
        // launches.
        launcher.GetComponent<HoverAbove>()!.Height = height;
        var ground = game.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "NukeFloor");
        ground.SetActive(floor);
        var strikes = new List<int>();
        game.World.Step(0.02f);
        EventManager.OnCompletedNuke.AddListener(() => strikes.Add(game.World.Time.FrameCount));
        return (launcher, ground, strikes);
    }

    /// <summary>
    /// The lower height shows that the time to impact follows from the height and is no fixed
    /// delay.
    /// </summary>
    [Theory]
    [InlineData(NukeLauncher.Height)]
    [InlineData(8f)]
    public void A_bomb_falls_its_height_over_ten_seconds_and_strikes_in_the_step_it_lands(float height)
    {
        using var game = new GameFixture();
        var (launcher, _, strikes) = Build(game, height);

        EventManager.OnSendNuke.Invoke();
        var bomb = launcher.nuke!;
        // Stops three frames before the expected landing; the 0.1 s that follows ends two frames
        // after it. A step can carry the bomb a little past the ground, hence the range reaching
        // below zero.
        game.Run((height / NukeControl.FallSpeed) - 0.06f);
        Assert.Empty(strikes);
        game.Run(0.1f);

        Assert.Single(strikes);
        Assert.InRange(bomb.Transform.Position.Y, -0.21f, 0.01f);
        Assert.Null(bomb.Transform.Parent);
        Assert.True(launcher._isExplossion);
        Assert.False(bomb.GetComponent<Nuke>()!._mesh!.ActiveSelf, "the mesh is hidden for the blast");

        // The landing was about 0.04 s ago, so this ends some 0.16 s before removal is due, and
        // the next 0.2 s passes it.
        game.Run(NukeControl.RemoveAfter - 0.2f);
        Assert.True(bomb.IsAlive());
        game.Run(0.2f);
        Assert.False(bomb.IsAlive());
        Assert.Single(strikes);
    }

    [Fact]
    public void A_paused_game_holds_the_bomb_in_the_air()
    {
        using var game = new GameFixture();
        var (launcher, _, strikes) = Build(game);
        EventManager.OnSendNuke.Invoke();
        game.Run(1f);
        float y = launcher.nuke!.Transform.Position.Y;

        // Five seconds would be more than enough to land, so an unchanged height shows that the
        // fall uses scaled time.
        game.World.Time.TimeScale = 0f;
        game.Run(5f);
        Assert.Equal(y, launcher.nuke.Transform.Position.Y);
        Assert.Empty(strikes);

        game.World.Time.TimeScale = 1f;
        // Together with the second before the pause this makes 2.6 s of falling, enough to reach
        // the floor.
        game.Run(1.6f);
        Assert.Single(strikes);
    }

    [Fact]
    public void A_bomb_through_two_grounds_in_one_step_strikes_once_and_only_what_is_on_screen()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var (_, floor, strikes) = Build(game);
        // Its box reaches from the floor's position to one unit below, so the bomb meets both
        // grounds almost together. Tag and layer both match the real floor's role; the city ground
        // further down has the tag alone and stops nothing.
        var second = game.World.Instantiate(new Prefab("second ground", root =>
        {
            root.Tag = NukeControl.GroundTag;
            root.Layer = Layers.NukeFloor;
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(200f, 1f, 200f);
        }), null);
        second.Transform.Position = floor.Transform.Position + new Vector3(0f, -0.5f, 0f);
        var seen = rig.OnPath(EnemyRig.Kind(health: 100f, speed: 0.001f));
        var edge = rig.OnPath(EnemyRig.Kind(health: 100f, speed: 0.001f), z: 10f);
        foreach (var enemy in new[] { seen, edge })
        {
            // Following the path would move the enemies away from the screen positions given
            // below.
            enemy.splineFollower!.Follow = false;
        }

        seen.Transform.Position = rig.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 30f));
        // At 0.995 the point is still inside the viewport's 0 to 1, yet this enemy must keep its
        // health: the strike's reach ends short of the screen's edge.
        edge.Transform.Position = rig.Camera.ViewportToWorldPoint(new Vector3(0.995f, 0.5f, 30f));

        EventManager.OnSendNuke.Invoke();
        game.Run(3f);

        Assert.Single(strikes);
        // The strike takes 63 of the 100 health, and a second strike would show here as a lower
        // value.
        Assert.Equal(37f, seen.CurrentHealth, 3);
        Assert.Equal(100f, edge.CurrentHealth, 3);
    }

    [Fact]
    public void A_city_ground_does_not_stop_the_bomb_and_with_no_floor_it_ends_fifty_units_down_with_the_input_open()
    {
        using var game = new GameFixture();
        var (launcher, _, strikes) = Build(game, floor: false);
        var city = game.World.CreateObject("city ground");
        city.Tag = NukeControl.GroundTag;
        city.Layer = Layers.Ground;
        var box = city.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(200f, 1f, 200f);
        var data = new InputData();
        var input = game.Spawn<InputController>("input", c => c._inputData = data);

        EventManager.OnSendNuke.Invoke();
        Assert.True(input._isClosed);
        // A full second beyond the usual landing time, so the bomb has already passed through the
        // city ground.
        game.Run((NukeLauncher.Height / NukeControl.FallSpeed) + 1f);
        Assert.Empty(strikes);

        // With the extra second above, the fall now exceeds height plus LostBelow. The bomb then
        // counts as landed and completes once, which is also what opens the input again.
        game.Run(NukeControl.LostBelow / NukeControl.FallSpeed);
        Assert.Single(strikes);
        Assert.True(launcher.nuke!.GetComponent<Nuke>()!.IsLanded);
        Assert.False(input._isClosed);
    }

    [Fact]
    public void A_second_launch_during_a_fall_leaves_the_first_bomb_falling_and_each_strikes_once()
    {
        using var game = new GameFixture();
        var (launcher, _, strikes) = Build(game);
        EventManager.OnSendNuke.Invoke();
        // Kept now, because the next launch replaces the launcher's reference.
        var first = launcher.nuke!;
        game.Run(1f);

        EventManager.OnSendNuke.Invoke();
        var second = launcher.nuke!;
        // The first bomb has now fallen for 2.6 s and struck; the second has fallen for 1.6 s and
        // is still in the air. The 1.1 s below brings the second to 2.7 s.
        game.Run(1.6f);

        Assert.Single(strikes);
        Assert.False(first.GetComponent<Nuke>()!._mesh!.ActiveSelf);
        Assert.True(second.GetComponent<Nuke>()!._mesh!.ActiveSelf, "the bomb still falling keeps its look");
        Assert.InRange(second.Transform.Position.Y, 8.5f, 11f);

        game.Run(1.1f);
        Assert.Equal(2, strikes.Count);
        Assert.False(second.GetComponent<Nuke>()!._mesh!.ActiveSelf);
    }
}
