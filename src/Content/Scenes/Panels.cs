using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>The end-of-fight screens (fail and win), the exit dialog and the on-screen bar of the home base.</summary>
internal static class Panels
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.72f);

    /// <summary>How far texts keep from the edges of their card.</summary>
    private const float Margin = 50f;

    /// <summary>The mini-game's clip: one looping sweep, which the pointer and the amount both follow.</summary>
    private static readonly AnimatorGraph SweepGraph = BuildSweepGraph();

    /// <summary>Where a paying button's coin sits, from the button's centre; its amount follows it.</summary>
    private const float PayCoinX = 110f;

    /// <summary>The home base's health on the screen, under the balances.</summary>
    public static Image BaseBar(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "BaseBar");
        var back = SceneKit.Panel(canvas, "Back", new Vector2(0.5f, 1f), new Vector2(0f, -Hud.BaseBarFromTop), new Vector2(520f, 34f), Palette.BarBack);
        var fill = SceneKit.Panel(back.GameObject, "Fill", Middle, Vector2.Zero, new Vector2(510f, 24f), new Color(0.35f, 0.6f, 1f));
        fill.Type = ImageType.Filled;
        return fill;
    }

    /// <summary>
    /// The fail panel: the title, the revive for an ad when it is offered, and try again with the gold it pays;
    /// stacked, so that without the revive the card closes up.
    /// </summary>
    public static FailPanel Fail(Scene scene)
    {
        var (panel, view, card, stack) = EndCard<FailPanel>(scene, "FailPanel", new AudioClip("fail hit", 0.6f), "FAILED", Palette.Stop);

        var choice = new Vector2(520f, 130f);
        panel._retryArea = SceneKit.Element(card, "ReviveArea", Middle, Vector2.Zero, choice);
        panel._retryButton = Localized(SceneKit.Button(panel._retryArea, "Revive", Middle, Vector2.Zero, choice, string.Empty, Palette.Ad), "REVIVE");
        stack.Add(panel._retryArea.GetComponent<RectTransform>()!);

        var tryAgain = SceneKit.Element(card, "TryAgainArea", Middle, Vector2.Zero, choice);
        panel._failButton = Localized(SceneKit.Button(tryAgain, "TryAgain", Middle, Vector2.Zero, choice, string.Empty, Palette.Go), "TRY_AGAIN");
        Pays(panel._failButton, FailPanel.TryAgainGold);
        FlyingCoins(tryAgain, new Vector2(PayCoinX, 0f));
        stack.Add(tryAgain.GetComponent<RectTransform>()!);
        view.SetActive(false);
        return panel;
    }

    /// <summary>A button that pays gold: its caption on the left, the coin and the amount on the right.</summary>
    private static void Pays(Button button, int gold)
    {
        var caption = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.GetComponent<RectTransform>()!;
        caption.AnchorMax = new Vector2(0.62f, 1f);
        var coin = SceneKit.Panel(button.GameObject, "Coin", Middle, new Vector2(PayCoinX, 0f), new Vector2(56f, 56f), Palette.Gold);
        coin.Sprite = "coin";
        coin.RaycastTarget = false;
        var amount = SceneKit.Label(button.GameObject, "Amount", Middle, new Vector2(PayCoinX + 80f, 0f), new Vector2(110f, 80f), "+" + gold.ToString(System.Globalization.CultureInfo.InvariantCulture), 52f, Color.White);
        amount.Bold = true;
        amount.RaycastTarget = false;
    }

    /// <summary>
    /// The win panel: the title, the city's gold, the extra-gold game with its ad button when an ad is offered, and
    /// Next; stacked, so that without the offer the card closes up.
    /// </summary>
    public static WinPanel Win(Scene scene)
    {
        var (panel, view, card, stack) = EndCard<WinPanel>(scene, "WinPanel", new AudioClip("win fanfare", 1f), "CONQUERED", Palette.Gold);

        var goldRow = SceneKit.Element(card, "GoldRow", Middle, Vector2.Zero, new Vector2(820f, 130f));
        var goldAt = new Vector2(-110f, 0f);
        var icon = SceneKit.Panel(goldRow, "GoldIcon", Middle, goldAt, new Vector2(110f, 110f), Palette.Gold);
        icon.Sprite = "coin";
        panel._coinText = SceneKit.Label(goldRow, "WinGold", Middle, goldAt + new Vector2(170f, 0f), new Vector2(300f, 130f), "0", 96f, Color.White);
        panel._coinText.Bold = true;
        FlyingCoins(goldRow, goldAt);
        stack.Add(goldRow.GetComponent<RectTransform>()!);

        panel._adArea = SceneKit.Element(card, "AdArea", Middle, Vector2.Zero, new Vector2(820f, 300f));
        panel._miniGameAmountControl = ExtraGoldGame(panel._adArea);
        panel._adButton = Localized(SceneKit.Button(panel._adArea, "ExtraGold", Middle, new Vector2(0f, -95f), new Vector2(520f, 110f), string.Empty, Palette.Ad), "EXTRA_GOLD");

        // The press freezes the amount before the panel asks for the ad, so the ad pays what was shown.
        panel._adButton.OnClick.AddListener(panel._miniGameAmountControl.StopAnim);
        stack.Add(panel._adArea.GetComponent<RectTransform>()!);
        panel._adArea.SetActive(false);

        var next = SceneKit.Element(card, "NextArea", Middle, Vector2.Zero, new Vector2(520f, 130f));
        panel._nextButton = Localized(SceneKit.Button(next, "Next", Middle, Vector2.Zero, new Vector2(520f, 130f), string.Empty, Palette.Go), "NEXT");
        stack.Add(next.GetComponent<RectTransform>()!);
        view.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The extra-gold mini-game over the ad button: a pointer sweeping to and fro over a strip of the
    /// <see cref="GameScene.ExtraGoldSteps"/>, and under it the amount the ad pays now, the win gold times the step
    /// pointed at.
    /// </summary>
    private static MiniGameAmountControl ExtraGoldGame(GameObject area)
    {
        var steps = GameScene.ExtraGoldSteps;
        var mini = area.AddComponent<MiniGameAmountControl>();
        var stepSize = new Vector2(96f, 60f);
        float stripY = 70f;
        float left = -stepSize.X * steps.Length / 2f;
        int most = steps.Max();
        for (int i = 0; i < steps.Length; i++)
        {
            int step = steps[i];
            bool best = step == most;
            var cell = SceneKit.Panel(area, "Step", Middle, new Vector2(left + (stepSize.X * (i + 0.5f)), stripY), stepSize - new Vector2(6f, 0f), best ? Palette.Gold : i % 2 == 0 ? Palette.Row : Palette.BarBack);
            cell.RaycastTarget = false;
            var label = SceneKit.Label(cell.GameObject, "Label", Middle, Vector2.Zero, stepSize, "x" + step.ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, best ? Palette.Ink : Color.White);
            label.Bold = true;
            label.RaycastTarget = false;
        }

        var pointer = SceneKit.Panel(area, "Pointer", Middle, new Vector2(left, stripY + 52f), new Vector2(44f, 44f), Color.White);
        pointer.Sprite = "arrow";
        pointer.RaycastTarget = false;
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);

        // "+150" with a coin: what the ad adds to the gold.
        const float AmountY = 0f;
        var coin = SceneKit.Panel(area, "AmountCoin", Middle, new Vector2(-110f, AmountY), new Vector2(56f, 56f), Palette.Gold);
        coin.Sprite = "coin";
        coin.RaycastTarget = false;
        var plus = SceneKit.Label(area, "Plus", Middle, new Vector2(-55f, AmountY), new Vector2(50f, 70f), "+", 56f, Palette.Gold);
        plus.Alignment = TextAlignment.Right;
        plus.Bold = true;
        mini._text = SceneKit.Label(area, "Amount", Middle, new Vector2(70f, AmountY), new Vector2(200f, 70f), string.Empty, 56f, Palette.Gold);
        mini._text.Alignment = TextAlignment.Left;
        mini._text.Bold = true;
        var amountClip = mini._text.GameObject.AddComponent<Animator>();
        amountClip.Controller = SweepGraph;
        var amount = mini._text.GameObject.AddComponent<ExtraGoldSweep>();
        amount.Animator = amountClip;
        amount.Control = mini;
        amount.Steps = steps;
        amount.Pointer = pointer.GameObject.GetComponent<RectTransform>();
        amount.From = new Vector2(left, stripY + 52f);
        amount.To = new Vector2(-left, stripY + 52f);
        return mini;
    }

    /// <summary>
    /// The frame the fail and win panels share: the root with the panel's component and sound, the hidden view,
    /// and on it the card, whose stack of rows, its title first, gives it its height.
    /// </summary>
    private static (TPanel Panel, GameObject View, GameObject Card, CardStack Stack) EndCard<TPanel>(Scene scene, string name, AudioClip sound, string title, Color titleColor)
        where TPanel : Component, new()
    {
        var root = Root(scene, name, 20);
        var panel = root.AddComponent<TPanel>();
        root.AddComponent<AudioSource>().Clip = sound;
        var view = View(root);
        var card = SceneKit.Panel(view, "Card", Middle, Vector2.Zero, new Vector2(820f, 0f), Palette.Card);
        card.Sprite = "rounded";
        var stack = card.GameObject.AddComponent<CardStack>();
        stack.Padding = Margin;
        stack.Gap = 40f;
        stack.Add(Title(card, title, titleColor, height: 160f));
        return (panel, view, card.GameObject, stack);
    }

    /// <summary>
    /// The exit dialog: leave the game, or close the dialog and play on; under them, the privacy settings button,
    /// which hides itself where no privacy screen applies, and the card closes up without it.
    /// </summary>
    public static GameObject ExitDialog(Scene scene, BackKeyManager keys)
    {
        var root = Root(scene, "ExitDialog", 30);
        var view = View(root);
        var card = SceneKit.Panel(view, "Card", Middle, Vector2.Zero, new Vector2(880f, 700f), Palette.Card);
        card.Sprite = "rounded";
        var stack = card.GameObject.AddComponent<CardStack>();
        stack.Padding = Margin;
        stack.Gap = Margin;
        stack.Add(Title(card, "QUIT_QUESTION", Color.White, height: 170f));

        var answers = SceneKit.Element(card.GameObject, "Answers", Middle, Vector2.Zero, new Vector2(620f, 120f));
        var buttons = root.AddComponent<ExitPanelControl>();
        buttons._yesButton = Localized(SceneKit.Button(answers, "Yes", Middle, new Vector2(-170f, 0f), new Vector2(280f, 120f), string.Empty, Palette.Stop), "YES");
        buttons._NoButton = Localized(SceneKit.Button(answers, "No", Middle, new Vector2(170f, 0f), new Vector2(280f, 120f), string.Empty, Palette.Go), "NO");
        stack.Add(answers.GetComponent<RectTransform>()!);

        var privacy = SceneKit.Button(card.GameObject, "PrivacySettings", Middle, Vector2.Zero, new Vector2(620f, 100f), string.Empty, Palette.Quiet);
        privacy.GetComponent<Image>()!.Sprite = "rounded";
        privacy.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 40f;

        // Stacked before it takes the component that hides it, so the stack hears of it even when it hides
        // itself as the dialog first shows.
        stack.Add(privacy.GetComponent<RectTransform>()!);
        privacy.GameObject.AddComponent<TamveroStudio.TamveroLibs.GDPR.PrivacySettingsButton>();
        keys.exitUI = root;
        root.SetActive(false);
        return root;
    }

    /// <summary>The coin pictures that fly from a panel to the gold balance when it pays; hidden until then.</summary>
    private static void FlyingCoins(GameObject card, Vector2 from)
    {
        for (int i = 0; i < 5; i++)
        {
            var coin = SceneKit.Panel(card, "FlyingCoin", Middle, from + new Vector2(i * 12f, 0f), new Vector2(70f, 70f), Palette.Gold);
            coin.Sprite = "coin";
            coin.RaycastTarget = false;
            coin.Enabled = false;
            coin.GameObject.AddComponent<CoinUI>();
        }
    }

    private static AnimatorGraph BuildSweepGraph()
    {
        var graph = new AnimatorGraph("Extra gold sweep");
        graph.AddState("Sweep", GameScene.ExtraGoldSweepSeconds, loop: true);
        return graph;
    }

    internal static GameObject Root(Scene scene, string name, int order)
    {
        var root = SceneKit.ScreenCanvas(scene, name);
        root.GetComponent<Canvas>()!.SortingOrder = order;
        return root;
    }

    /// <summary>The panel's visible part: a full-screen backdrop that blocks what lies behind it.</summary>
    internal static GameObject View(GameObject root)
    {
        var view = root.AddChild("View");
        view.AddComponent<RectTransform>().Stretch();
        view.AddComponent<Image>().Color = Backdrop;
        return view;
    }

    /// <summary>
    /// A full-screen backdrop of the panels' shade that its owner shows (its image off until then), and beside it
    /// the full-screen holder of the panel's own parts.
    /// </summary>
    internal static (Image Backdrop, GameObject Content) HiddenBackdrop(GameObject root)
    {
        var backdrop = root.AddChild("Backdrop");
        backdrop.AddComponent<RectTransform>().Stretch();
        var dim = backdrop.AddComponent<Image>();
        dim.Color = Backdrop;
        dim.Enabled = false;
        var content = root.AddChild("Panel");
        content.AddComponent<RectTransform>().Stretch();
        return (dim, content);
    }

    /// <summary>A card's title, inside its margins; a long translation wraps onto a second line.</summary>
    internal static RectTransform Title(Image card, string key, Color color, float y = 250f, float height = 200f)
    {
        float width = card.GetComponent<RectTransform>()!.SizeDelta.X - (2f * Margin);
        var title = SceneKit.Label(card.GameObject, "Title", Middle, new Vector2(0f, y), new Vector2(width, height), string.Empty, 64f, color);
        SceneKit.Localize(title, key);
        return title.GetComponent<RectTransform>()!;
    }

    internal static Button Localized(Button button, string key)
    {
        var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        SceneKit.Localize(label, key);
        return button;
    }
}
