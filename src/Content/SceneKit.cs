using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Small builders the placeholder scenes share: shapes, cameras and interface elements.</summary>
internal static class SceneKit
{
    /// <summary>
    /// How far a label may shrink below its size so that a long translation still fits its box (it wraps
    /// first, and shrinks only as far as it must).
    /// </summary>
    public const float LabelShrink = 0.6f;

    public static MeshRenderer Shape(Scene scene, string name, PrimitiveType primitive, Vector3 position, Vector3 size, Color color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Primitive = primitive;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A shape as a child of <paramref name="parent"/>, at a local position.</summary>
    public static MeshRenderer Part(GameObject parent, string name, PrimitiveType primitive, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Primitive = primitive;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A particle burst on a child of <paramref name="on"/>, at a height over it.</summary>
    public static ParticleEffect Effect(GameObject on, string name, Color color, float height)
    {
        var effect = on.AddChild(name).AddComponent<ParticleEffect>();
        effect.Color = color;
        effect.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return effect;
    }

    /// <summary>A standing capsule collider on <paramref name="on"/>, its foot at the object's origin.</summary>
    public static CapsuleCollider Upright(GameObject on, float radius, float height)
    {
        var hull = on.AddComponent<CapsuleCollider>();
        hull.Radius = radius;
        hull.Height = height;
        hull.Center = new Vector3(0f, height / 2f, 0f);
        return hull;
    }

    /// <summary>
    /// A shooter's reach: a trigger sphere on a child "Range" of the Sensor layer, which senses enemies only, so
    /// it neither fills attack zones nor takes flags from afar.
    /// </summary>
    public static SphereCollider SensorRange(GameObject on, float radius)
    {
        var sensor = on.AddChild("Range");
        sensor.Layer = Layers.Sensor;
        var range = sensor.AddComponent<SphereCollider>();
        range.IsTrigger = true;
        range.Radius = radius;
        return range;
    }

    /// <summary>
    /// A burst of <paramref name="count"/> particles of <paramref name="size"/> on <paramref name="host"/>, thrown at
    /// up to <paramref name="speed"/> and living <paramref name="lifetime"/> seconds, falling with the effect's own
    /// gravity unless given one (flashes and blasts that should not sag pass 0).
    /// </summary>
    public static ParticleEffect Burst(GameObject host, Color color, int count, float speed, float lifetime, float size, float? gravity = null)
    {
        var effect = host.AddComponent<ParticleEffect>();
        effect.Color = color;
        effect.Count = count;
        effect.Speed = speed;
        effect.Lifetime = lifetime;
        effect.ParticleSize = size;
        if (gravity is { } fall)
        {
            effect.Gravity = fall;
        }

        return effect;
    }

    /// <summary>The main camera at <paramref name="position"/>, facing <paramref name="target"/>.</summary>
    public static Camera MainCamera(Scene scene, Vector3 position, Vector3 target, float fieldOfView)
    {
        var go = scene.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClip = 200f;
        return camera;
    }

    public static GameObject ScreenCanvas(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpace;
        return go;
    }

    // The interface elements are the engine's, which the platform's stand-ins build with too.
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) => UiElements.Element(parent, name, anchor, offset, size);

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color) => UiElements.Panel(parent, name, anchor, offset, size, color);

    public static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize, Color color)
    {
        var text = UiElements.Label(parent, name, anchor, offset, size, value, fontSize, color);
        text.ShrinkLimit = LabelShrink;
        return text;
    }

    /// <summary>A button: a coloured panel that takes clicks, with a label filling it.</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string label, Color color)
    {
        var button = UiElements.Button(parent, name, anchor, offset, size, label, color);
        button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.ShrinkLimit = LabelShrink;
        return button;
    }

    /// <summary>
    /// A label in the world: a world-space canvas of <paramref name="size"/> world units at <paramref name="position"/>,
    /// facing the camera, with a text filling it (font size in world units).
    /// </summary>
    public static Text WorldLabel(GameObject parent, string name, Vector3 position, Vector2 size, float fontSize, Color color)
    {
        var go = parent.AddChild(name);
        go.Transform.Position = position;
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().SizeDelta = size;
        var text = go.AddChild("Text");
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Text>();
        label.FontSize = fontSize;
        label.ShrinkLimit = LabelShrink;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Binds a label to an entry of the game's string table, styled for the selected locale.</summary>
    public static Text Localize(Text label, string key)
    {
        label.GameObject.AddComponent<LocalizedTextBinding>().StringReference = new LocalizedString(Game.LocalizedText.Table, key);
        label.GameObject.AddComponent<Game.FixArabic3DText>();
        return label;
    }
}
