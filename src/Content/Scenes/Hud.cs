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

        var money = Balance(canvas, "Money", TopRight, new Vector2(-200f, -72f), Palette.Money);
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
    /// sounds, since it stays active while the panel comes and goes.
    /// </summary>
    public static (Button Button, AudioSource Open, AudioSource Close) UpgradeOpener(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Upgrade HUD");
        var button = SceneKit.Button(canvas, "Upgrade", Vector2.Zero, new Vector2(180f, 130f), new Vector2(300f, 120f), string.Empty, Palette.PanelDark);
        button.GetComponent<Image>()!.Sprite = "rounded";
        var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Bold = true;
        label.Color = Palette.Gold;
        SceneKit.Localize(label, UpgradeCharacterPanel.UpgradeKey);
        var open = button.GameObject.AddComponent<AudioSource>();
        open.Clip = new AudioClip("shop open click", 0.2f);
        var close = button.GameObject.AddComponent<AudioSource>();
        close.Clip = new AudioClip("close click", 0.2f);
        return (button, open, close);
    }

    private static (Text Text, Button Button, Image Icon) Balance(GameObject canvas, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        var pill = SceneKit.Panel(canvas, name, anchor, offset, new Vector2(330f, 100f), Palette.PanelDark);
        pill.Sprite = "rounded";
        var button = pill.GameObject.AddComponent<Button>();
        var icon = SceneKit.Panel(pill.GameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(70f, 70f), color);
        icon.Sprite = "coin";
        icon.RaycastTarget = false;
        var text = SceneKit.Label(pill.GameObject, "Amount", new Vector2(0.5f, 0.5f), new Vector2(35f, 0f), new Vector2(220f, 90f), "0", 52f, Color.White);
        text.RaycastTarget = false;
        text.Bold = true;
        return (text, button, icon);
    }
}
