/*
 * Tests how World.Cameras picks a live virtual camera and moves the main camera to its pose, by a
 * cut or an eased blend. The tests set priorities, targets or enabled states and then call
 * World.Step, which makes the choice and advances the blend; poses are read from the main camera's
 * transform afterwards. The step lengths are part of the expected numbers, since a blend lasts 0.5
 * s unless BlendSeconds is changed.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Rendering;

public class CameraRigTests
{
    [Fact]
    public void The_highest_priority_drives_the_main_camera_and_a_change_blends_there_eased()
    {
        using var w = new World();
        var main = Rig.NewCamera(w, new Vector3(50, 50, 50), Quaternion.Identity);
        var low = Virtual(w, "low", new Vector3(0, 10, 0), priority: 1);
        var high = Virtual(w, "high", new Vector3(10, 10, 0), priority: 5);

        w.Step(0.1f);
        Assert.Same(high, w.Cameras.LiveVirtualCamera);
        Rig.AssertNear(new Vector3(10, 10, 0), main.Transform.Position); // the first live camera cuts
        Assert.False(w.Cameras.IsBlending);

        low.Priority = 10;
        w.Step(0.25f); // half the default 0.5 s; an ease in and out is at half way there
        Assert.True(low.IsLive);
        Assert.True(w.Cameras.IsBlending);
        Rig.AssertNear(new Vector3(5, 10, 0), main.Transform.Position);

        // 0.35 s of 0.5 s is 70 percent of the way. A smoothstep curve, for one, gives 0.784
        // there, which leaves x at 10 - 7.84 = 2.16.
        w.Step(0.1f);
        Assert.InRange(main.Transform.Position.X, 2f, 2.5f); // eased: slowing down towards the end (linear would be at 3)

        // Brings the blend to its full 0.5 s, where it must land on the target and report itself
        // finished.
        w.Step(0.15f);
        Rig.AssertNear(new Vector3(0, 10, 0), main.Transform.Position);
        Assert.False(w.Cameras.IsBlending);
    }

    [Fact]
    public void Between_equal_priorities_the_most_recently_enabled_wins()
    {
        using var w = new World();
        var main = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        // With no blend time a switch completes in one step, so the position below shows directly
        // which camera won.
        w.Cameras.BlendSeconds = 0f;
        var a = Virtual(w, "a", new Vector3(1, 0, 0), priority: 3);
        var b = Virtual(w, "b", new Vector3(2, 0, 0), priority: 3);
        w.Step(0.02f);
        Assert.Same(b, w.Cameras.LiveVirtualCamera);

        // Going off and on with no step in between is enough to make a the most recently enabled.
        a.Enabled = false;
        a.Enabled = true;
        w.Step(0.02f);
        Assert.Same(a, w.Cameras.LiveVirtualCamera);
        Rig.AssertNear(new Vector3(1, 0, 0), main.Transform.Position);

        // With a out of the running the choice falls back to b, which needs no new enabling.
        a.GameObject.SetActive(false);
        w.Step(0.02f);
        Assert.Same(b, w.Cameras.LiveVirtualCamera);
        Rig.AssertNear(new Vector3(2, 0, 0), main.Transform.Position);
    }

    [Fact]
    public void A_virtual_camera_stands_at_its_follow_target_plus_offset_and_faces_its_look_target()
    {
        using var w = new World();
        var main = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        var player = w.CreateObject("player").Transform;
        var follow = Virtual(w, "follow", Vector3.Zero, priority: 1);
        follow.Follow = player;
        follow.FollowOffset = new Vector3(0, 8, -6);
        follow.LookAt = player;

        player.Position = new Vector3(3, 0, 4);
        w.Step(0.02f);

        // Target plus offset: (3, 0, 4) + (0, 8, -6). The view direction below is target minus
        // camera, (0, -8, 6), normalised.
        Rig.AssertNear(new Vector3(3, 8, -2), main.Transform.Position);
        Rig.AssertNear(Vector3.Normalize(new Vector3(0, -8, 6)), main.Transform.Forward);
        Rig.AssertNear(main.Transform.Position, follow.Transform.Position); // the live camera's own pose follows

        w.Destroy(player.GameObject);
        w.Step(0.02f); // a destroyed target counts as none: the camera keeps its last pose
        // Destroyed objects go at the end of a frame, so this second step is the first to start
        // without the target.
        w.Step(0.02f);
        Rig.AssertNear(new Vector3(3, 8, -2), main.Transform.Position);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_blend_starts_from_where_the_camera_is()
    {
        using var w = new World();
        var main = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        var a = Virtual(w, "a", new Vector3(0, 0, 0), priority: 1);
        var b = Virtual(w, "b", new Vector3(8, 0, 0), priority: 2);
        w.Step(0.02f); // b cuts in
        // Starts a blend from b at x = 8 to a at x = 0; half the time later the camera is at x =
        // 4.
        a.Priority = 3;
        w.Step(0.25f);
        Rig.AssertNear(new Vector3(4, 0, 0), main.Transform.Position);

        b.Priority = 4;
        // A step of zero length makes the switch without advancing the blend, so the start pose
        // itself can be read. Starting from a's pose would show x = 0.
        w.Step(0f); // the new blend starts at the current pose, not at a's
        Rig.AssertNear(new Vector3(4, 0, 0), main.Transform.Position);
        w.StepSeconds(0.5f, 0.05f);
        Rig.AssertNear(new Vector3(8, 0, 0), main.Transform.Position);
    }

    [Fact]
    public void Without_a_main_camera_or_a_live_one_nothing_moves()
    {
        using var w = new World();
        var vcam = Virtual(w, "v", new Vector3(5, 5, 5), priority: 1);
        w.Step(0.02f); // no main camera: nothing to drive, nothing thrown
        Assert.Same(vcam, w.Cameras.LiveVirtualCamera);

        // The main camera starts away from the virtual one at (5, 5, 5), so any pull towards it
        // would show in the position.
        var main = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        vcam.Enabled = false;
        w.Step(0.02f);
        Assert.Null(w.Cameras.LiveVirtualCamera);
        Rig.AssertNear(Vector3.Zero, main.Transform.Position);
    }

    [Fact]
    public void The_first_frame_drawn_of_a_loaded_scene_is_its_live_cameras_view_even_after_a_blend_in_the_old_one()
    {
        using var w = new World();
        var view = new Vector3(0, 20, -10);
        // The builder runs again on each load, so both loads below get a fresh main camera and a
        // fresh virtual one.
        w.Scenes.Register(0, "level", scene =>
        {
            Rig.NewCamera(w, new Vector3(0, 90, -90), Quaternion.Identity); // the scene's own pose: a far view
            Virtual(w, "follow", view, priority: 5);
        });
        w.Scenes.LoadScene(0);
        w.Step(0.02f);
        AssertShowsTheView();

        // A reload while the live camera of the old scene was blending: the new one starts at its view too.
        w.Scenes.LoadScene(0);
        // Created after the LoadScene call, yet still part of the old scene, because the swap
        // happens inside Step. Its priority of 9 would beat the new scene's 5 if it survived.
        var extra = Virtual(w, "other", new Vector3(40, 0, 0), priority: 9);
        w.Step(0.02f);
        Assert.True(extra.IsDestroyed);
        AssertShowsTheView();
        // A second step would reveal a blend that started one frame late.
        w.Step(0.02f);
        AssertShowsTheView();

        void AssertShowsTheView()
        {
            Assert.False(w.Cameras.IsBlending);
            Rig.AssertNear(view, w.Cameras.Main!.Transform.Position);
        }
    }

    /// <summary>
    /// Cameras are enabled as they are created, so the order of calls to this helper decides ties
    /// between equal priorities.
    /// </summary>
    private static VirtualCamera Virtual(World world, string name, Vector3 position, int priority)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var camera = go.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        return camera;
    }
}
