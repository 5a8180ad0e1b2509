using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>The always-on interface: the gold and money balances with their buttons, the rank, and the upgrade opener.</summary>
internal static class Hud
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The band at the top of the screen that holds the balances, the rank and the base's bar, as a fraction of the
    /// screen's height. The world's view lies below it, so the marker at the edge of the view never meets them.
    /// </summary>
    public const float TopBand = 0.09f;

    /// <summary>Where the base's bar sits in the band, from the top, in reference pixels.</summary>
    public const float BaseBarFromTop = 148f;

    public static void Build(Scene scene, CoinManager coins, RankManager rank)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "HUD");
        var band = SceneKit.Element(canvas, "Band", Top, Vector2.Zero, Vector2.Zero);
        var bandRect = band.GetComponent<RectTransform>()!;
        bandRect.AnchorMin = new Vector2(0f, 1f - TopBand);
        bandRect.AnchorMax = new Vector2(1f, 1f);
        band.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.14f);

        var gold = Balance(canvas, "Gold", TopLeft, new Vector2(200f, -72f), Palette.Gold);
        coins._goldText = gold.Text;
        coins._goldButton = gold.Button;
        coins.goldImage = gold.Icon;

        var money = Balance(canvas, "Money", TopRight, new Vector2(-200f, -72f), Palette.Money, "rounded");
        coins._moneyText = money.Text;
        coins._moneyButton = money.Button;

        var panel = SceneKit.Panel(canvas, "Rank", Top, new Vector2(0f, -72f), new Vector2(300f, 100f), Palette.PanelDark);
        panel.Sprite = "rounded";
        rank._levelText = SceneKit.Label(panel.GameObject, "Level", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(90f, 90f), "1", 56f, Palette.Gold);
        rank._levelText.Bold = true;
        var back = SceneKit.Panel(panel.GameObject, "Slider Back", new Vector2(0.5f, 0.5f), new Vector2(45f, -18f), new Vector2(180f, 26f), Palette.BarBack);
        var fill = SceneKit.Panel(back.GameObject, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 26f), Palette.Bar);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        rank._sliderImage = fill;
        rank._percentText = SceneKit.Label(panel.GameObject, "Points", new Vector2(0.5f, 0.5f), new Vector2(45f, 22f), new Vector2(180f, 44f), "0/0", 34f, Color.White);
    }

    /// <summary>
    /// The UPGRADE button, bottom left, that opens the upgrade panel; it also plays the panel's opening and closing
    /// sounds, since it stays active while the panel comes and goes. What shows of it is its face (with the badge
    /// that tells something can be bought): the tutorial hides the face until it reveals the opener, while the
    /// button itself stays active and keeps hearing when it is usable.
    /// </summary>
    public static (Button Button, GameObject Face, Image Badge, AudioSource Open, AudioSource Close) UpgradeOpener(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Upgrade HUD");
        var buttonObject = SceneKit.Element(canvas, "Upgrade", Vector2.Zero, new Vector2(180f, 130f), new Vector2(300f, 120f));
        var hold = buttonObject.AddComponent<Image>();
        hold.Color = Color.Clear;
        hold.RaycastTarget = false;
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<UpgradePanelButton>();

        var face = SceneKit.Panel(buttonObject, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f), Palette.PanelDark);
        face.Sprite = "rounded";
        var label = SceneKit.Label(face.GameObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f), string.Empty, 54f, Palette.Gold);
        label.GetComponent<RectTransform>()!.Stretch();
        label.RaycastTarget = false;
        label.Bold = true;
        SceneKit.Localize(label, UpgradeCharacterPanel.UpgradeKey);

        var badge = SceneKit.Panel(face.GameObject, "Badge", new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(48f, 48f), new Color(0.92f, 0.2f, 0.2f));
        badge.Sprite = "disc";
        badge.RaycastTarget = false;
        badge.Enabled = false;
        var pulse = badge.GameObject.AddComponent<Animator>();
        pulse.Controller = BadgeGraph;
        badge.GameObject.AddComponent<BadgePulse>().Animator = pulse;

        var open = buttonObject.AddComponent<AudioSource>();
        open.Clip = new AudioClip("shop open click", 0.2f);
        var close = buttonObject.AddComponent<AudioSource>();
        close.Clip = new AudioClip("close click", 0.2f);
        return (button, face.GameObject, badge, open, close);
    }

    /// <summary>
    /// The settings opener, a gear at the top left under the band. It keeps clear of the band by a bubble's
    /// height, so a bubble over it (an offer's) would still fit between the two.
    /// </summary>
    public static Button SettingsGear(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Settings HUD");
        var gear = SceneKit.Panel(canvas, "Gear", TopLeft, new Vector2(85f, -GearFromTop), new Vector2(GearSize, GearSize), Palette.PanelDark);
        gear.Sprite = "ring";
        var button = gear.GameObject.AddComponent<Button>();
        gear.GameObject.AddComponent<SettingButton>();
        var hub = SceneKit.Panel(gear.GameObject, "Hub", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f), Palette.PanelDark);
        hub.Sprite = "disc";
        hub.RaycastTarget = false;
        return button;
    }

    /// <summary>Where the gear's centre sits from the top, in reference pixels: the band, a bubble's room, half the gear.</summary>
    public const float GearFromTop = 420f;

    public const float GearSize = 110f;

    /// <summary>
    /// How far down from the top the interface reaches into the world's view, in reference pixels: the gear's
    /// bottom, the lowest of what hangs under the band (the market button, the offer's bubble, the city's panel
    /// and the developer's button all end above it).
    /// </summary>
    public const float ReachFromTop = GearFromTop + (GearSize / 2f);

    /// <summary>How far up from the bottom the interface reaches into the view: the nuke button's top, the tallest there.</summary>
    public const float ReachFromBottom = NukeHud.Top;

    private static readonly AnimatorGraph BadgeGraph = BuildBadgeGraph();

    private static AnimatorGraph BuildBadgeGraph()
    {
        var graph = new AnimatorGraph("Badge pulse");
        graph.AddState("Pulse", 0.8f, loop: true);
        return graph;
    }

    /// <summary>A balance pill: its currency's picture (a coin for gold, a note for money), the amount, and a button over both.</summary>
    private static (Text Text, Button Button, Image Icon) Balance(GameObject canvas, string name, Vector2 anchor, Vector2 offset, Color color, string picture = "coin")
    {
        var pill = SceneKit.Panel(canvas, name, anchor, offset, new Vector2(330f, 100f), Palette.PanelDark);
        pill.Sprite = "rounded";
        var button = pill.GameObject.AddComponent<Button>();
        var icon = SceneKit.Panel(pill.GameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(70f, 70f), color);
        icon.Sprite = picture;
        icon.RaycastTarget = false;
        var text = SceneKit.Label(pill.GameObject, "Amount", new Vector2(0.5f, 0.5f), new Vector2(35f, 0f), new Vector2(220f, 90f), "0", 52f, Color.White);
        text.RaycastTarget = false;
        text.Bold = true;
        return (text, button, icon);
    }
}
