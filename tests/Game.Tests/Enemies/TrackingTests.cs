/*
 * Checks how a level's kill count drives its progress bar and win, and how the off-screen arrow
 * picks and points at its target. Scenes are built by helpers at the bottom, one for the progress
 * manager and one for the arrow, and the enemy cases add an enemy rig whose tracker is handed the
 * arrow's navigation. Control then runs from the tracker, whose pass comes about once a second, to
 * the navigation's target, and from there to the arrow in a following frame. Tests therefore step
 * the world between a change and its assertion. Listeners on the event bus are shared state,
 * emptied by each new fixture.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Enemies;

public class TrackingTests
{
    [Fact]
    public void The_kill_that_reaches_the_total_fills_the_bar_and_wins_once_and_the_win_resets_all_but_the_remainder()
    {
        using var game = new GameFixture();
        // The manager has to be built before the listener below is added, because the event calls
        // listeners in the order they joined and the assertion depends on the manager's reset
        // coming first.
        var (progress, panel, bar, sound) = Progress(game);
        progress.enemyCount = 3;
        // The helper leaves the panel hidden, so it is shown here; otherwise the hidden panel seen
        // at the win would prove nothing.
        panel.SetActive(true);
        var heard = new List<(float Fill, bool Panel, long Sounds)>();
        EventManager.OnWin.AddListener(() => heard.Add((bar.FillAmount, panel.ActiveSelf, sound.PlayCount)));

        // Two kills out of three fill the bar to 2/3 and must not announce a win; the third
        // reaches the total.
        progress.SetHandler();
        progress.SetHandler();
        Assert.Equal(2f / 3f, bar.FillAmount, 5);
        Assert.Empty(heard);
        progress.SetHandler();

        // The reset listens first: the bar is empty and the panel hidden when the others hear the win; the sound comes after them.
        Assert.Equal([(0f, false, 0L)], heard);
        Assert.Equal(1, sound.PlayCount);
        Assert.Equal(0, progress.enemyCount);
        Assert.Equal(0, progress.remainingEnemy);

        // Setting a new total does not touch the remainder, which still reads 0. The next kill
        // works it out as 4 - 1 = 3, which also shows that the earlier three kills were forgotten,
        // and no second win is heard.
        progress.enemyCount = 4;
        Assert.Equal(0, progress.remainingEnemy);
        progress.SetHandler();
        Assert.Equal(3, progress.remainingEnemy);
        Assert.Single(heard);
    }

    [Fact]
    public void The_panel_shows_a_second_after_a_city_opens_with_the_citys_name_in_the_selected_locale()
    {
        using var game = new GameFixture();
        var localization = game.World.Localization;
        localization.AddLocale("English (en)", "en");
        localization.SelectedLocale = localization.AddLocale("Turkish (tr)", "tr");
        // The table is keyed by locale code and then by entry, so with "tr" selected the entry
        // "Texas" reads "Teksas". A result of "Texas" would mean the object's name was shown
        // untranslated.
        localization.LoadTables("""{ "New Table": { "en": { "Texas": "Texas" }, "tr": { "Texas": "Teksas" } } }""");
        var levels = game.World.CreateObject("levels");
        levels.AddComponent<LevelManager>();
        // The name of the city's object doubles as the key into the string table, so it must match
        // the entry above.
        levels.GetComponent<LevelManager>()!.currentCity = levels.AddChild("Texas").AddComponent<CityControl>();
        var (progress, panel, _, _) = Progress(game);
        game.World.Step(0.02f);

        EventManager.OnStartNextLevel.Invoke();
        // The two runs bracket the one-second delay: 49 frames reach 0.98 s with the panel still
        // hidden, and two more reach 1.02 s, just past it.
        game.Run(0.98f);
        Assert.False(panel.ActiveSelf);
        game.Run(0.04f);

        Assert.True(panel.ActiveSelf);
        Assert.Equal("Teksas", progress._cityName!.Value);
    }

    /// <summary>
    /// Rows give the target's viewport position and the arrow's expected one, where null means
    /// hidden. Both axes clamp separately to 0.05..0.95, so (-0.4, 1.2) gives (0.05, 0.95), while
    /// (1.3, 0.5) changes only x. The values 0.9503 and 0.9498 sit on either side of the limit, far
    /// enough from it to survive float rounding.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0.5f, 0.95f, 0.5f)]
    [InlineData(-0.4f, 1.2f, 0.05f, 0.95f)]
    [InlineData(0.5f, 0.02f, 0.5f, 0.05f)]
    [InlineData(0.9503f, 0.5f, 0.95f, 0.5f)]
    [InlineData(0.5f, 0.5f, null, null)]
    [InlineData(0.0502f, 0.9498f, null, null)] // the edges of the centre belong to it (up to the round trip through the world)
    [InlineData(0.9498f, 0.0502f, null, null)]
    public void The_arrow_stands_clamped_at_the_edge_toward_a_target_off_the_centre_and_hides_for_one_inside_it(float x, float y, float? edgeX, float? edgeY)
    {
        using var game = new GameFixture();
        var (navigation, arrow, camera) = Arrow(game);
        var target = game.World.CreateObject("target");
        // The third coordinate is the depth in front of the camera, so the target really stands in
        // the world at a point that projects back to (x, y).
        target.Transform.Position = camera.ViewportToWorldPoint(new Vector3(x, y, 20f));
        navigation.SetTarget(target);
        game.Run(0.04f);

        Assert.Equal(edgeX is not null, arrow.ActiveSelf);
        if (edgeX is { } ex && edgeY is { } ey)
        {
            // The expected place goes through the camera to pixels, so the check holds for
            // whatever size the screen has.
            var expected = camera.ViewportToScreenPoint(new Vector3(ex, ey, 20f));
            var at = arrow.GetComponent<RectTransform>()!.ScreenRect.Center;
            Assert.Equal(expected.X, at.X, 1);
            Assert.Equal(expected.Y, at.Y, 1);

            // Turned to point from the screen's centre toward where it stands.
            var up = Vector3.Transform(Vector3.UnitY, arrow.Transform.Rotation);
            // The arrow's own up axis must match this direction. For the row (0.5, 0.02) the arrow
            // stands straight below the centre, so both are about (0, -1).
            var toward = Vector2.Normalize(at - new Vector2(game.World.Screen.Width / 2f, game.World.Screen.Height / 2f));
            Assert.Equal(toward.X, up.X, 3);
            Assert.Equal(toward.Y, up.Y, 3);
        }
    }

    [Fact]
    public void A_target_behind_the_camera_puts_the_arrow_at_the_edge_on_its_own_side_not_mirrored()
    {
        using var game = new GameFixture();
        var (navigation, arrow, camera) = Arrow(game);
        var target = game.World.CreateObject("target");
        navigation.SetTarget(target);

        // Behind and a little to the left: the projection puts it right of the centre.
        target.Transform.Position = camera.Transform.Position + (camera.Transform.Forward * -20f) - (camera.Transform.Right * 3f);
        // Confirms the premise: dividing by a negative depth flips the sign, so a target 3 units
        // to the left projects to the right half. Without this the test could pass while never
        // meeting the mirrored case.
        Assert.True(camera.WorldToViewportPoint(target.Transform.Position).X > 0.5f);
        game.Run(0.04f);

        Assert.True(arrow.ActiveSelf);
        var at = arrow.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The target is offset only backward and to the left, not up or down, so the arrow belongs
        // at mid-height on the left edge.
        var expected = camera.ViewportToScreenPoint(new Vector3(0.05f, 0.5f, 1f));
        Assert.Equal(expected.X, at.X, 1);
        Assert.Equal(expected.Y, at.Y, 1);
    }

    [Fact]
    public void The_tracker_orders_the_enemies_by_progress_keeping_ties_and_counting_one_without_a_follower_as_none()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        // The tiny speed keeps the enemies practically where they are placed, so their order
        // cannot change while frames run. They are created in a different order from the expected
        // one, so an unsorted list would fail.
        var far = rig.OnPath(EnemyRig.Kind(speed: 0.001f), z: 30f);
        var tieA = rig.OnPath(EnemyRig.Kind(speed: 0.001f), z: 12f);
        var tieB = rig.OnPath(EnemyRig.Kind(speed: 0.001f), z: 12f);
        var pathless = rig.OnPath(EnemyRig.Kind(speed: 0.001f), z: 20f);
        // Only the follower component goes; the enemy stays alive and listed. The step after it
        // lets the removal take effect before the sort reads the followers.
        game.World.Destroy(pathless.splineFollower!);
        game.World.Step(0.02f);
        var (navigation, _, _) = Arrow(game);
        rig.Tracker._navigation = navigation;

        rig.Tracker.SortEnemies();
        // The enemy without a follower counts as having no progress and comes first, then the pair
        // at 12 in the order they were created, then the one at 30.
        Assert.Equal([pathless, tieA, tieB, far], rig.Tracker._enemies);

        game.Run(1.02f); // the routine's next pass
        // The pass hands the first enemy of the sorted list to the navigation, even though that
        // one has no follower.
        Assert.Same(pathless.GameObject, navigation._target);
    }

    [Fact]
    public void After_the_win_the_arrow_has_no_target_and_hides_until_the_next_pass_finds_enemies_again()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game);
        var (navigation, arrow, camera) = Arrow(game);
        rig.Tracker._navigation = navigation;
        var enemy = rig.OnPath(EnemyRig.Kind(speed: 0.001f), z: 38f);
        // The follower must stop steering, or it would put the enemy back on the path and undo the
        // position set next. That position, at viewport x 1.5, is off the screen so that the arrow
        // has a reason to show.
        enemy.splineFollower!.Follow = false;
        enemy.Transform.Position = camera.ViewportToWorldPoint(new Vector3(1.5f, 0.5f, 30f));
        game.Run(1.04f);
        Assert.True(arrow.ActiveSelf);

        EventManager.OnWin.Invoke();
        // One frame is enough for the arrow to notice its target is gone, and too short for the
        // tracker's next pass to set it again.
        game.Run(0.02f);
        Assert.Null(navigation._target);
        Assert.False(arrow.ActiveSelf);

        // The win did not remove the enemy, so the next pass finds the same one and the arrow
        // returns.
        game.Run(1f);
        Assert.Same(enemy.GameObject, navigation._target);
        Assert.True(arrow.ActiveSelf);
    }

    [Fact]
    public void With_none_on_the_path_the_arrow_keeps_to_the_awake_enemy_nearest_the_soldier_until_it_falls()
    {
        using var game = new GameFixture();
        var rig = EnemyRig.Build(game, withPath: false); // no path to walk to: woken enemies wait where they stand
        var (navigation, _, _) = Arrow(game);
        var soldier = game.World.CreateObject("soldier").Transform;
        // The soldier stands 2 units from the left enemy and 18 from the right one, so the left is
        // chosen.
        soldier.Position = new Vector3(-8f, 0f, 0f);
        rig.Tracker._navigation = navigation;
        rig.Tracker._player = soldier;
        var left = rig.Enemy(EnemyRig.Kind(), new Vector3(-10f, 0f, 0f));
        var right = rig.Enemy(EnemyRig.Kind(), new Vector3(10f, 0f, 0f));
        game.Run(1.02f);
        Assert.Same(left.GameObject, navigation._target);

        // Walking over to the other one does not swap the target while it stands.
        soldier.Position = new Vector3(9f, 0f, 0f);
        // The soldier is now 1 unit from the right enemy and 19 from the left. Two seconds cover
        // more than one pass, so a tracker that chose afresh by distance would have switched by
        // now.
        game.Run(2f);
        Assert.Same(left.GameObject, navigation._target);

        // Damage this large is sure to kill, and only the fall of the current target frees the
        // tracker to choose the other.
        left.TakeDamage(float.MaxValue);
        game.Run(1f);
        Assert.Same(right.GameObject, navigation._target);

        right.TakeDamage(float.MaxValue);
        game.Run(1f);
        Assert.Null(navigation._target);
    }

    private static (LevelProgressManager Progress, GameObject Panel, Image Bar, AudioSource Sound) Progress(GameFixture game)
    {
        var go = game.World.CreateObject("progress");
        // The object stays inactive while its fields are filled in, so the manager's hooks first
        // run at the activation below, with the panel, bar and label already in place.
        go.SetActive(false);
        var sound = go.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("won", 0.5f);
        var progress = go.AddComponent<LevelProgressManager>();
        var panel = game.World.CreateObject("panel");
        panel.SetActive(false);
        progress._panel = panel;
        progress._handler = panel.AddComponent<Image>();
        progress._cityName = game.World.CreateObject("name").AddComponent<Text>();
        go.SetActive(true);
        game.World.Step(0.02f);
        return (progress, panel, progress._handler, sound);
    }

    /// <summary>A main camera, and the arrow on a screen canvas: its element covers the screen, the arrow is anchored at the bottom-left.</summary>
    private static (PlaceNavigation Navigation, GameObject Arrow, Camera Camera) Arrow(GameFixture game)
    {
        // Reuses a main camera if the world already has one, so that the tests and the navigation
        // look through the same one.
        var camera = game.World.Cameras.Main ?? MakeCamera(game.World);
        var canvas = game.World.CreateObject("hud");
        canvas.AddComponent<Canvas>();
        var element = canvas.AddChild("navigation");
        element.AddComponent<RectTransform>().Stretch();
        var arrow = element.AddChild("arrow");
        var rect = arrow.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(60f, 60f);
        arrow.AddComponent<Image>();
        arrow.SetActive(false);
        // The component sits on the parent element, not on the arrow, so hiding the arrow leaves
        // the object that has to show it again active.
        var navigation = element.AddComponent<PlaceNavigation>();
        navigation._navigation = arrow;
        return (navigation, arrow, camera);
    }

    private static Camera MakeCamera(World world)
    {
        var eye = world.CreateObject("camera");
        // The tag is what makes this the main camera that a lookup through the world finds.
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 40f, -10f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 15f));
        return eye.AddComponent<Camera>();
    }
}
