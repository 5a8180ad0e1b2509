using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The pay-by-standing areas and the soldier's coin sender. An area object lies turned to the areas' flat
/// rotation (set again at its start); its discs sit on a child turned back, so they lie flat on the ground:
/// a ring, a dark inside and a gold fill that grows while the area pays, under a card with the price (world
/// canvases always face the camera). Areas are on their own layer, which only the coin sender reaches.
/// </summary>
public static class UpgradeAreas
{
    public const float Radius = 1.5f;

    /// <summary>Where an area's price card floats over it.</summary>
    private static readonly Vector3 CardAt = new(0f, 1.3f, 0f);

    /// <summary>Where a ring floats over what it fills for.</summary>
    public static readonly Vector3 RingAt = new(0f, 2.4f, 0f);

    /// <summary>A coin of the sender's pool, stored hidden.</summary>
    public static readonly Prefab Coin = new("UpgradeCoin", root =>
    {
        var disc = root.AddComponent<MeshRenderer>();
        disc.Primitive = PrimitiveType.Cylinder;
        disc.Size = new Vector3(0.45f, 0.08f, 0.45f);
        disc.Color = Palette.Gold;
        root.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        root.SetActive(false);
    });

    /// <summary>
    /// An area of kind <typeparamref name="T"/> on a new child of <paramref name="parent"/>: with a ring of its own
    /// over it, or, without, taking the shared turret ring at each entry.
    /// </summary>
    public static T Build<T>(GameObject parent, string name, Vector3 at, Color color, bool ownRing = false)
        where T : UpgradeBase, new()
    {
        var (area, flat, card, fill) = Shape(parent, name, at, color);
        var icon = SceneKit.Panel(card, "Coin", new Vector2(0f, 0.5f), new Vector2(0.35f, 0f), new Vector2(0.45f, 0.45f), Palette.Gold);
        icon.Sprite = "coin";
        var price = SceneKit.Label(card, "Amount", new Vector2(0.5f, 0.5f), new Vector2(0.2f, 0f), new Vector2(1.3f, 0.6f), "0", 0.45f, Color.White);
        price.Bold = true;

        var sound = area.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("upgrade", 0.4f);
        var component = area.AddComponent<T>();
        component._pieceText = price;
        component._audioSource = sound;
        component._loadingImage = ownRing ? Gauge(flat, RingAt) : null;
        fill.AddComponent<AreaFill>().Area = component;
        return component;
    }

    /// <summary>
    /// A rewarded-ad area on a new child of <paramref name="parent"/>, hidden: green, its card reading "AD"; it
    /// takes the shared turret ring at each entry.
    /// </summary>
    public static TurretOpenWithAd AdArea(GameObject parent, string name, Vector3 at, bool firstOpen)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (area, _, card, fill) = Shape(parent, name, at, Palette.Money);
        var play = SceneKit.Panel(card, "Play", new Vector2(0f, 0.5f), new Vector2(0.35f, 0f), new Vector2(0.45f, 0.45f), Palette.Money);
        play.Sprite = "arrow";
        var label = SceneKit.Label(card, "Ad", new Vector2(0.5f, 0.5f), new Vector2(0.2f, 0f), new Vector2(1.3f, 0.6f), "AD", 0.45f, Color.White);
        label.Bold = true;
        var component = area.AddComponent<TurretOpenWithAd>();
        component._isFirstOpen = firstOpen;
        fill.AddComponent<AreaFill>().AdArea = component;
        area.SetActive(false);
        return component;
    }

    /// <summary>An area's object, volume, flat discs and card, without what shows on the card.</summary>
    private static (GameObject Area, GameObject Flat, GameObject Card, GameObject Fill) Shape(GameObject parent, string name, Vector3 at, Color color)
    {
        var area = parent.AddChild(name);
        area.Layer = Layers.Area;
        area.Transform.LocalPosition = at;
        area.Transform.EulerAngles = UpgradeBase.FlatAngles;
        var trigger = area.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = Radius;

        var flat = area.AddChild("Flat");
        flat.Transform.LocalRotation = Quaternion.Inverse(Rotations.Euler(UpgradeBase.FlatAngles));
        SceneKit.Part(flat, "Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(Radius * 2f, 0.02f, Radius * 2f), color with { A = 0.9f });
        SceneKit.Part(flat, "Inside", PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3((Radius * 2f) - 0.4f, 0.02f, (Radius * 2f) - 0.4f), new Color(0.12f, 0.15f, 0.22f, 0.65f));
        var fill = SceneKit.Part(flat, "Fill", PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3((Radius * 2f) - 0.4f, 0.02f, (Radius * 2f) - 0.4f), Palette.Gold with { A = 0.9f });

        var card = flat.AddChild("Price");
        card.Transform.LocalPosition = CardAt;
        card.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        card.AddComponent<RectTransform>().SizeDelta = new Vector2(1.9f, 0.7f);
        var back = card.AddChild("Back");
        back.AddComponent<RectTransform>().Stretch();
        var backImage = back.AddComponent<Image>();
        backImage.Color = Palette.PanelDark;
        backImage.Sprite = "rounded";
        return (area, flat, card, fill.GameObject);
    }

    /// <summary>
    /// A radial ring on a card over <paramref name="parent"/>, with nothing else drawn: an empty ring shows
    /// nothing, as the shared turret ring must, left shown after each step.
    /// </summary>
    public static Image Gauge(GameObject parent, Vector3 at)
    {
        var gauge = parent.AddChild("Gauge");
        gauge.Transform.LocalPosition = at;
        gauge.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        gauge.AddComponent<RectTransform>().SizeDelta = new Vector2(1.2f, 1.2f);
        var ring = gauge.AddChild("Ring");
        ring.AddComponent<RectTransform>().Stretch();
        var image = ring.AddComponent<Image>();
        image.Sprite = "disc"; // fills as a disc sector, as the attack zone's gauge does
        image.Color = Palette.Gold;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>The home base's level-up area, on a child of <paramref name="holder"/> (the object the base shows at each stop).</summary>
    public static BaseUpgradeArea BaseArea(GameObject holder, BaseControl home, GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(home);
        ArgumentNullException.ThrowIfNull(assets);
        var area = Build<BaseUpgradeArea>(holder, "BaseUpgradeArea", Vector3.Zero, new Color(0.3f, 0.6f, 1f), ownRing: true);
        area._baseData = assets.Base;
        area._baseControl = home;
        area._saveManager = home._saveManager;
        area._upgradePartical = SceneKit.Effect(holder, "UpgradeEffect", new Color(0.45f, 0.85f, 1f), 1.5f);
        return area;
    }

    /// <summary>The soldier's coin sender: a small volume on the areas' partner layer, its coins as its children.</summary>
    public static Upgrader Upgrader(GameObject soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var go = soldier.AddChild("Upgrader");
        go.Layer = Layers.Upgrader;
        go.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.3f;
        var sender = go.AddComponent<Upgrader>();
        sender._coin = Coin;
        return sender;
    }
}
