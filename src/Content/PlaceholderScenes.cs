/*
 * Fills a scene with objects from code, leaning on SceneKit for shapes, cameras and interface
 * elements. BuildLoading leaves behind a timer that later asks for the game scene's build index.
 * BuildGame lays out a display whose motion comes from components that run after it returns, such
 * as the spinners and the orbiter. Positions are written as literal numbers, several of which
 * depend on one another and must be changed together.
 */
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// The placeholder scenes. The game scene is a lit ground with one of each primitive in its own colour, a line
/// joining them, a looping burst of particles, a ball on a circle leaving a trail, a minimap in the top-right
/// corner, and a screen-space interface: a half-filled bar, a button with a label and a line of text.
/// </summary>
internal static class PlaceholderScenes
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so offsets from Top are negative
    /// and those from Bottom positive: the title's -140 puts its centre 140 reference pixels under
    /// the upper edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void BuildLoading(Scene scene)
    {
        // The delay counts scaled time, so the scene change would never come while time stands
        // still.
        var loader = scene.CreateObject("Loader").AddComponent<LoadSceneAfterDelay>();
        loader.BuildIndex = GameContent.GameScene;
        loader.Seconds = 0.5f;

        var canvas = SceneKit.ScreenCanvas(scene, "Loading Canvas");
        SceneKit.Label(canvas, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 140f), "Loading...", 84f, new Color(0.07f, 0.16f, 0.29f));
    }

    public static void BuildGame(Scene scene)
    {
        var focus = new Vector3(0f, 0.6f, 3f);
        SceneKit.MainCamera(scene, new Vector3(0f, 11f, -10f), focus, 50f);

        // The rig drives the main camera from here; with one virtual camera it simply holds this view.
        var overview = scene.CreateObject("Overview Camera");
        // Repeats the main camera's position, and the same focus is used below, so the view does
        // not jump when the rig takes over.
        overview.Transform.Position = new Vector3(0f, 11f, -10f);
        var rig = overview.AddComponent<VirtualCamera>();
        rig.Priority = 1;
        rig.LookAt = scene.CreateObject("Camera Focus").Transform;
        rig.LookAt.Position = focus;

        var ground = SceneKit.Shape(scene, "Ground", PrimitiveType.Plane, new Vector3(0f, 0f, 5f), new Vector3(18f, 0f, 30f), new Color(0.42f, 0.66f, 0.36f));
        ground.Material.BlendColor = new Color(0.3f, 0.5f, 0.85f);
        ground.Material.WithFloat(Material.BlendProperty, 0f);

        // Raised 0.01 over the ground, because two planes at the same height would flicker through
        // each other.
        SceneKit.Shape(scene, "Pad", PrimitiveType.Plane, new Vector3(0f, 0.01f, 3f), new Vector3(3f, 0f, 3f), new Color(0.93f, 0.91f, 0.84f));
        // From here to the cone, each shape's y is half its height (0.6 for this 1.2 cube), which
        // rests it on the ground at 0; a new height needs a new y.
        var cube = SceneKit.Shape(scene, "Cube", PrimitiveType.Cube, new Vector3(-2.6f, 0.6f, 1.5f), new Vector3(1.2f), new Color(0.87f, 0.25f, 0.22f));
        cube.GameObject.AddComponent<Spinner>().DegreesPerSecond = 40f;
        SceneKit.Shape(scene, "Sphere", PrimitiveType.Sphere, new Vector3(-1.7f, 0.7f, 4.5f), new Vector3(1.4f), new Color(0.98f, 0.77f, 0.19f));
        SceneKit.Shape(scene, "Cylinder", PrimitiveType.Cylinder, new Vector3(0f, 0.9f, 6f), new Vector3(1.2f, 1.8f, 1.2f), new Color(0.22f, 0.47f, 0.88f));
        SceneKit.Shape(scene, "Capsule", PrimitiveType.Capsule, new Vector3(1.8f, 1f, 4.5f), new Vector3(1f, 2f, 1f), new Color(0.62f, 0.36f, 0.82f));
        var cone = SceneKit.Shape(scene, "Cone", PrimitiveType.Cone, new Vector3(2.6f, 0.75f, 1.5f), new Vector3(1.3f, 1.5f, 1.3f), new Color(0.13f, 0.72f, 0.68f));
        cone.GameObject.AddComponent<Spinner>().DegreesPerSecond = -30f;

        var path = scene.CreateObject("Path").AddComponent<LineRenderer>();
        path.Width = 0.12f;
        path.Color = new Color(0.98f, 0.98f, 0.95f);
        // The points copy the x and z of the cube, sphere, cylinder, capsule and cone in that
        // order, so moving a shape means moving its point too.
        path.SetPositions(
        [
            new Vector3(-2.6f, 0.05f, 1.5f),
            new Vector3(-1.7f, 0.05f, 4.5f),
            new Vector3(0f, 0.05f, 6f),
            new Vector3(1.8f, 0.05f, 4.5f),
            new Vector3(2.6f, 0.05f, 1.5f),
        ]);

        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, 0.3f, 3f);
        var effect = sparks.AddComponent<ParticleEffect>();
        effect.Count = 24;
        effect.Speed = 5f;
        effect.Lifetime = 0.9f;
        effect.ParticleSize = 0.22f;
        effect.Color = new Color(1f, 0.55f, 0.15f);
        effect.Looping = true;
        effect.PlayOnEnable = true;

        // Starts at the orbit's centre plus its radius along x, where the orbiter's angle of 0
        // lies, so the ball does not leap onto its circle.
        var ball = SceneKit.Shape(scene, "Ball", PrimitiveType.Sphere, new Vector3(2.4f, 1.6f, 3f), new Vector3(0.4f), new Color(0.95f, 0.95f, 1f));
        var orbit = ball.GameObject.AddComponent<Orbiter>();
        orbit.Center = new Vector3(0f, 1.6f, 3f);
        orbit.Radius = 2.4f;
        orbit.DegreesPerSecond = 120f;
        var trail = ball.GameObject.AddComponent<TrailRenderer>();
        // At 120 degrees per second a lap takes 3 seconds, so half a second of trail spans about
        // 60 degrees.
        trail.Lifetime = 0.5f;
        trail.Width = 0.3f;
        trail.Color = new Color(0.6f, 0.85f, 1f, 0.9f);

        var minimap = scene.CreateObject("Minimap Camera");
        minimap.Transform.Position = new Vector3(0f, 20f, 4f);
        // Pitched 90 degrees to look straight down on the shapes.
        minimap.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var map = minimap.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 11f;
        map.ViewportRect = new ViewRect(0.64f, 0.66f, 0.33f, 0.19f);
        map.Depth = 1;
        map.BackgroundColor = new Color(0.12f, 0.16f, 0.22f);

        var canvas = SceneKit.ScreenCanvas(scene, "Interface");
        SceneKit.Label(canvas, "Title", Top, new Vector2(0f, -140f), new Vector2(1000f, 100f), "Lorem ipsum dolor sit amet", 64f, new Color(0.07f, 0.16f, 0.29f));
        SceneKit.Panel(canvas, "Bar Back", Bottom, new Vector2(0f, 330f), new Vector2(820f, 64f), new Color(0.1f, 0.12f, 0.16f, 0.8f));
        // Shares the back's anchor and offset but is 20 pixels smaller each way, leaving a 10
        // pixel rim around it.
        var fill = SceneKit.Panel(canvas, "Bar Fill", Bottom, new Vector2(0f, 330f), new Vector2(800f, 44f), new Color(0.35f, 0.85f, 0.4f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        // SceneKit sizes the label from the button's height, here 130 * 0.45 = 58.5, so a taller
        // button also gets larger text.
        SceneKit.Button(canvas, "Play Button", Bottom, new Vector2(0f, 170f), new Vector2(440f, 130f), "Play", new Color(0.93f, 0.48f, 0.16f));
    }
}
