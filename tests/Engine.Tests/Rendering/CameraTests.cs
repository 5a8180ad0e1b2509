/*
 * Checks how a camera turns world points into viewport, screen and clip coordinates and back into
 * rays, and how a world picks its main camera. Each test makes its own World, so nothing carries
 * over between them. Rig.NewCamera sizes that world's screen and adds a posed, tagged camera; a
 * test then sets whatever else it needs, such as clip planes or a viewport rectangle, before it
 * reads a result. Expected values are either worked out by hand from a simple view or come from a
 * second route that must agree, such as the projection matrix.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.Rendering;

public class CameraTests
{
    // A square screen and a 90-degree view: at distance d the view spans -d..d on both axes.
    public static TheoryData<Vector3, Vector3> KnownPoints => new()
    {
        { new Vector3(0, 0, 5), new Vector3(0.5f, 0.5f, 5) },      // centre
        { new Vector3(5, 0, 5), new Vector3(1f, 0.5f, 5) },        // right edge
        { new Vector3(0, 5, 5), new Vector3(0.5f, 1f, 5) },        // top edge
        { new Vector3(-2, -2, 2), new Vector3(0f, 0f, 2) },        // bottom-left corner
        { new Vector3(2, 1, 8), new Vector3(0.625f, 0.5625f, 8) },
        { new Vector3(2, 0, -4), new Vector3(0.25f, 0.5f, -4) },   // behind: negative depth, x mirrored
    };

    /// <summary>
    /// With half the view as wide as the distance, a coordinate lands at 0.5 + x / (2z). For (2, 1,
    /// 8) that gives 0.5 + 2/16 = 0.625 and 0.5 + 1/16 = 0.5625; at z = -4 the same sum gives 0.5 -
    /// 2/8 = 0.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void World_to_viewport_places_known_points(Vector3 world, Vector3 expected)
    {
        using var w = new World();
        var camera = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (100, 100), fieldOfView: 90f);

        Rig.AssertNear(expected, camera.WorldToViewportPoint(world));
    }

    // A 90-degree vertical view that keeps at least 90 degrees across: the point 5 to the right at distance 5
    // stays on the right edge of a narrow screen, whose view grows taller instead.
    [Theory]
    [InlineData(100, 100, 1f, 1f, 90f)]
    [InlineData(50, 100, 1f, 0.75f, 126.87f)]   // narrow: the vertical field widens
    [InlineData(200, 100, 0.75f, 1f, 90f)]      // wide: the vertical field holds, and the sides show more
    public void A_least_horizontal_field_widens_the_view_of_a_narrow_screen_only(int width, int height, float rightX, float topY, float vertical)
    {
        using var w = new World();
        var camera = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (width, height), fieldOfView: 90f);
        // On the 50 by 100 screen the aspect is 0.5, so 90 degrees across needs a vertical
        // half-tangent of 1 / 0.5 = 2, a field of 2 * atan(2) = 126.87 degrees. The half-height at
        // distance 5 is then 10, which puts y = 5 at 0.75.
        camera.MinHorizontalFieldOfView = 90f;

        Assert.Equal(rightX, camera.WorldToViewportPoint(new Vector3(5, 0, 5)).X, 4);
        Assert.Equal(topY, camera.WorldToViewportPoint(new Vector3(0, 5, 5)).Y, 4);
        Assert.Equal(vertical, camera.CurrentFieldOfView, 1);

        // The drawn projection agrees with the viewport conversion.
        var clip = Vector4.Transform(new Vector4(5, 5, 5, 1), camera.ViewProjectionMatrix);
        // Viewport 0..1 becomes clip -1..1 after the divide by W, so 0.75 is expected at 0.5.
        Assert.Equal((rightX * 2f) - 1f, clip.X / clip.W, 4);
        Assert.Equal((topY * 2f) - 1f, clip.Y / clip.W, 4);
    }

    [Fact]
    public void A_turned_camera_puts_what_it_faces_in_the_centre_and_its_right_on_the_right()
    {
        using var w = new World();
        // A yaw of 90 degrees turns forward from +Z to +X, so the point at x = 5 lies 4 ahead of
        // the camera at x = 1.
        var camera = Rig.NewCamera(w, new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0), screen: (100, 100), fieldOfView: 90f);

        Rig.AssertNear(new Vector3(0.5f, 0.5f, 4), camera.WorldToViewportPoint(new Vector3(5, 2, 3)));
        Assert.True(camera.WorldToViewportPoint(new Vector3(5, 2, 1)).X > 0.5f); // -Z is its right
    }

    [Fact]
    public void Viewport_and_screen_points_go_through_the_cameras_rectangle()
    {
        using var w = new World();
        var camera = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity, screen: (200, 100), fieldOfView: 90f);
        // The upper right quarter of the screen: 100 by 50 pixels starting at (100, 50), which is
        // why the aspect stays 2.
        camera.ViewportRect = new ViewRect(0.5f, 0.5f, 0.5f, 0.5f);

        Assert.Equal(2f, camera.Aspect);
        Rig.AssertNear(new Vector3(150, 75, 3), camera.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 3)));
        Rig.AssertNear(new Vector3(0, 1, 3), camera.ScreenToViewportPoint(new Vector3(100, 100, 3)));
        // At distance 5 the view reaches 5 up and, with aspect 2, 10 sideways. The point is
        // therefore at viewport (1, 0.5), which is pixel (100 + 100, 50 + 25).
        Rig.AssertNear(new Vector3(200, 75, 5), camera.WorldToScreenPoint(new Vector3(10, 0, 5)));

        // Across, -0.5..1.5 is cut to 0..1; upwards, 0.8..1.3 is cut to 0.8..1, which leaves a
        // height of 0.2. The edges are clamped, not the width and height on their own.
        camera.ViewportRect = new ViewRect(-0.5f, 0.8f, 2f, 0.5f); // clamped into the screen
        var clamped = camera.ViewportRect;
        Assert.Equal((0f, 0.8f, 1f), (clamped.X, clamped.Y, clamped.Width));
        Assert.Equal(0.2f, clamped.Height, 5);
    }

    [Fact]
    public void The_ray_through_the_centre_runs_along_forward_and_any_ray_maps_back_to_its_pixel()
    {
        using var w = new World();
        var rotation = Rotations.Euler(30, 45, 0);
        var camera = Rig.NewCamera(w, new Vector3(1, 5, -2), rotation, screen: (540, 960), fieldOfView: 60f);

        // Half of 540 by 960, the middle pixel. A perspective ray starts at the camera's own
        // position, not on the near plane.
        var centre = camera.ScreenPointToRay(new Vector2(270, 480));
        Rig.AssertNear(new Vector3(1, 5, -2), centre.Origin);
        Rig.AssertNear(Vector3.Transform(Vector3.UnitZ, rotation), centre.Direction);

        var corner = camera.ScreenPointToRay(new Vector2(10, 900));
        var back = camera.WorldToScreenPoint(corner.GetPoint(7f));
        // Depth is compared with itself and so left out: a point 7 along a slanting ray is not 7
        // deep. The wider tolerance is in pixels, where float rounding weighs more.
        Rig.AssertNear(new Vector3(10, 900, back.Z), back, 0.01f);
        Rig.AssertNear(new Vector3(10, 900, 4), camera.WorldToScreenPoint(camera.ScreenToWorldPoint(new Vector3(10, 900, 4))), 0.01f);
    }

    [Fact]
    public void An_orthographic_camera_maps_by_its_size_and_casts_parallel_rays()
    {
        using var w = new World();
        var camera = Rig.NewCamera(w, new Vector3(0, 20, 0), Rotations.Euler(90, 0, 0), screen: (100, 100), fieldOfView: 60f);
        camera.Orthographic = true;
        // Half the height of the view, so a square screen shows 10 to either side whatever the
        // distance; the 60-degree field plays no part.
        camera.OrthographicSize = 10f;

        // Looking down, the top of the view is +Z and its right +X.
        Rig.AssertNear(new Vector3(1f, 1f, 20), camera.WorldToViewportPoint(new Vector3(10, 0, 10)));
        // The middle of the left edge. Parallel rays differ in origin instead of direction: this
        // one starts 10 to the left and NearClip below the camera, because forward is down.
        var ray = camera.ViewportPointToRay(new Vector2(0f, 0.5f));
        Rig.AssertNear(-Vector3.UnitY, ray.Direction);
        Rig.AssertNear(new Vector3(-10, 20 - camera.NearClip, 0), ray.Origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projection_matrix_agrees_with_world_to_viewport_and_spans_near_to_far(bool orthographic)
    {
        using var w = new World();
        var camera = Rig.NewCamera(w, new Vector3(3, 4, -5), Rotations.Euler(20, -30, 0), screen: (540, 960), fieldOfView: 50f);
        camera.Orthographic = orthographic;
        camera.NearClip = 0.5f;
        camera.FarClip = 80f;
        // Read after the projection settings above, since the matrix is a value and later changes
        // to the camera would not reach this copy.
        var viewProjection = camera.ViewProjectionMatrix;

        foreach (var local in new[] { new Vector3(0.3f, -0.2f, 10f), new Vector3(-2f, 1.5f, 25f), new Vector3(0.1f, 0.1f, 3f) })
        {
            // The points are given in the camera's own space, so they stay in front of it whatever
            // its pose.
            var world = camera.Transform.TransformPoint(local);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var viewport = camera.WorldToViewportPoint(world);
            Assert.Equal(viewport.X, (clip.X / clip.W * 0.5f) + 0.5f, 4);
            Assert.Equal(viewport.Y, (clip.Y / clip.W * 0.5f) + 0.5f, 4);
        }

        // Clip depth after the divide, for a point straight ahead. The range is -1 at the near
        // plane to 1 at the far one, not the 0 to 1 of the projections System.Numerics builds.
        float Depth(float distance)
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.TransformPoint(new Vector3(0, 0, distance)), 1f), viewProjection);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(80f), 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_one_and_counts_as_none_when_off_or_destroyed()
    {
        using var w = new World();
        // Made without the main tag, so it stays active throughout and yet is not picked as main,
        // even when no other camera is left.
        var untagged = w.CreateObject("Side").AddComponent<Camera>();
        Assert.Null(w.Cameras.Main);

        var first = Rig.NewCamera(w, Vector3.Zero, Quaternion.Identity);
        var second = Rig.NewCamera(w, Vector3.One, Quaternion.Identity);
        Assert.Same(first, w.Cameras.Main);

        first.Enabled = false;
        Assert.Same(second, w.Cameras.Main);
        first.Enabled = true; // enabled again: now after the second
        Assert.Same(second, w.Cameras.Main);

        // Switching off the object counts like disabling the camera, so the choice falls back to
        // the first one, now behind in the order.
        second.GameObject.SetActive(false);
        Assert.Same(first, w.Cameras.Main);

        w.Destroy(first.GameObject);
        Assert.Same(first, w.Cameras.Main); // until the end of the frame
        w.Step(0.02f);
        Assert.Null(w.Cameras.Main);
        Assert.Equal([untagged], w.Cameras.ActiveCameras);
    }
}

/// <summary>Cameras and objects for the rendering tests.</summary>
internal static class Rig
{
    /// <summary>A main camera (tagged) at a pose; <paramref name="screen"/> resizes the world's screen first.</summary>
    public static Camera NewCamera(World world, Vector3 position, Quaternion rotation, (int Width, int Height)? screen = null, float fieldOfView = 60f, string tag = Camera.MainCameraTag)
    {
        // The deconstructing pattern does not match null, so without a size the screen keeps the
        // one it has. A second camera in the same world can thus share the screen set for the
        // first.
        if (screen is var (width, height))
        {
            world.Screen.Resize(width, height);
        }

        var go = world.CreateObject("Camera");
        go.Tag = tag;
        go.Transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// Measures the straight-line distance over the three axes together, not axis by axis. A NaN in
    /// the result fails, because comparing it is false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
