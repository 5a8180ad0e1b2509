using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// The rendering benchmark's scene: a field of primitives of every kind in eight colours, each bobbing and
/// turning, seen whole by the main camera, under an interface of a dozen elements. It asks the host for no
/// frame cap, so the frame rate measured is what the machine can draw.
/// </summary>
public static class BenchScene
{
    /// <summary>Out of the way of the game's own scenes.</summary>
    public const int BuildIndex = 90;

    private static readonly Color[] Palette =
    [
        new(0.87f, 0.25f, 0.22f),
        new(0.98f, 0.77f, 0.19f),
        new(0.22f, 0.47f, 0.88f),
        new(0.62f, 0.36f, 0.82f),
        new(0.13f, 0.72f, 0.68f),
        new(0.95f, 0.55f, 0.2f),
        new(0.9f, 0.9f, 0.92f),
        new(0.35f, 0.8f, 0.35f),
    ];

    /// <summary>Registers the scene with <paramref name="primitives"/> shapes; load it by <see cref="BuildIndex"/>.</summary>
    public static void Install(World world, int primitives)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegative(primitives);
        world.Scenes.Register(BuildIndex, "Bench", scene => Build(scene, primitives));
    }

    private static void Build(Scene scene, int primitives)
    {
        scene.World.Time.TargetFrameRate = 100_000;

        // A field as wide as it is deep, seen from high up so that every shape is in view.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(primitives * 0.6f)));
        int rows = Math.Max(1, (primitives + columns - 1) / columns);
        const float spacing = 1.2f;
        float width = (columns - 1) * spacing;
        float depth = (rows - 1) * spacing;
        var center = new Vector3(0f, 0f, depth * 0.5f);
        float height = 0.9f * MathF.Max(width / 0.5625f, depth) + 6f;
        SceneKit.MainCamera(scene, center + new Vector3(0f, height, -depth * 0.35f), center, 60f).FarClip = 400f;
        SceneKit.Shape(scene, "Ground", PrimitiveType.Plane, center, new Vector3(width + 4f, 0f, depth + 4f), new Color(0.42f, 0.66f, 0.36f));

        var random = scene.World.Random;
        var motion = scene.CreateObject("Motion").AddComponent<BenchMotion>();
        for (int i = 0; i < primitives; i++)
        {
            var position = new Vector3((i % columns * spacing) - (width * 0.5f), 0.6f, i / columns * spacing);
            var kind = (PrimitiveType)(i % 6);
            var size = kind == PrimitiveType.Plane ? new Vector3(0.9f, 0f, 0.9f) : new Vector3(0.7f, 0.7f + (0.4f * random.NextSingle()), 0.7f);
            var shape = SceneKit.Shape(scene, $"Shape {i}", kind, position, size, Palette[(i / 6) % Palette.Length]);
            motion.Add(shape.Transform, random.NextSingle() * MathF.Tau);
        }

        var canvas = SceneKit.ScreenCanvas(scene, "Interface");
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        SceneKit.Label(canvas, "Title", top, new Vector2(0f, -110f), new Vector2(1000f, 90f), "Lorem ipsum dolor sit amet", 60f, Color.White);
        SceneKit.Label(canvas, "Subtitle", top, new Vector2(0f, -200f), new Vector2(1000f, 70f), $"{primitives} primitives", 44f, Color.White);
        SceneKit.Panel(canvas, "Bar Back", bottom, new Vector2(0f, 420f), new Vector2(820f, 64f), new Color(0.1f, 0.12f, 0.16f, 0.8f));
        var fill = SceneKit.Panel(canvas, "Bar Fill", bottom, new Vector2(0f, 420f), new Vector2(800f, 44f), new Color(0.35f, 0.85f, 0.4f));
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.5f;
        string[] labels = ["Play", "Shop", "Map", "Quit"];
        for (int i = 0; i < labels.Length; i++)
        {
            SceneKit.Button(canvas, labels[i], bottom, new Vector2(-390f + (i * 260f), 200f), new Vector2(230f, 120f), labels[i], Palette[i]);
        }
    }
}
