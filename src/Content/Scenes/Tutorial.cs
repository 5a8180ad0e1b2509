using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The first-play tutorial: a root with its step switcher (off until the root wakes it) holding three steps -
/// hold and drag to walk (1.5 s of holding), the upgrade tip (paused, with an arrow at the revealed opener,
/// whose tap opens the panel, gives the back key back and passes the step), and "Conquer every city!" whose OK
/// marks the tutorial done - and the one-time tip at the first enemy contact.
/// </summary>
internal static class Tutorial
{
    public const int Order = 22;
    public const float HoldSeconds = 1.5f;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <param name="opener">The UPGRADE button; its face is what the steps hide and reveal.</param>
    /// <param name="openerFace">What shows of the opener.</param>
    /// <param name="winView">The win panel's visible part, while which the upgrade tip waits.</param>
    /// <param name="failView">The fail panel's visible part.</param>
    public static void Build(Scene scene, Button opener, GameObject openerFace, GameObject winView, GameObject failView)
    {
        var root = Panels.Root(scene, "Tutorial", Order);
        var steps = root.AddComponent<SaveManager>();
        steps._id = StoredKeys.TutorialStepsKey;
        steps.Enabled = false;
        var canvas = root.AddComponent<TutorialCanvas>();

        var hold = Step(root, "Hold");
        var walk = hold.AddComponent<TutorialInfinity>();
        walk._delay = HoldSeconds;
        walk._saveManager = steps;
        walk._upgradeButton = openerFace;
        Card(hold, Bottom, new Vector2(0f, 420f), "TUTORIAL_HOLD");

        var upgrade = Step(root, "Upgrade");
        upgrade.SetActive(false);
        var tip = upgrade.AddComponent<TutorialOpenUpgradePanel>();
        var backKey = upgrade.AddComponent<TutorialStep2DisableBackKey>();
        var tipView = upgrade.AddChild("Tip");
        tipView.AddComponent<RectTransform>().Stretch();
        Card(tipView, BottomLeft, new Vector2(400f, 420f), "TUTORIAL_UPGRADE");
        var arrow = SceneKit.Panel(tipView, "Arrow", BottomLeft, new Vector2(180f, 250f), new Vector2(90f, 90f), Palette.Gold);
        arrow.Sprite = "arrow";
        arrow.RaycastTarget = false;
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        tipView.SetActive(false);
        tip._panel = tipView;
        tip._upgradeButton = openerFace;
        tip._winpanel = winView;
        tip._failPanel = failView;

        // The revealed opener's tap, after the panel it opens: the back key works again and the step is passed.
        opener.OnClick.AddListener(backKey.OpenManager);
        opener.OnClick.AddListener(steps.SaveNewState);

        var conquer = Step(root, "Conquer");
        conquer.SetActive(false);
        var card = Card(conquer, new Vector2(0.5f, 1f), new Vector2(0f, -640f), "TUTORIAL_CONQUER");
        var ok = Panels.Localized(SceneKit.Button(card, "OK", Middle, new Vector2(0f, -70f), new Vector2(260f, 100f), string.Empty, Palette.Go), "OK");
        ok.GetComponent<Image>()!.Sprite = "rounded";
        ok.OnClick.AddListener(canvas.CompleteTutorial);
        ok.OnClick.AddListener(Dismisses(ok.GameObject, root).Hide);
    }

    /// <summary>The tip at the first enemy contact: its parent (the tip's root) is hidden for good once it is done.</summary>
    public static void ContactTip(Scene scene, GameObject soldier)
    {
        var root = Panels.Root(scene, "ContactTip", Order + 1);
        var tip = root.AddChild("TutorialCollision").AddComponent<TutorialCollision>();
        var (dim, panel) = Panels.HiddenBackdrop(root);
        var card = Card(panel, Middle, Vector2.Zero, "TUTORIAL_CONTACT", height: 420f);
        card.GetComponentInChildren<Text>(includeInactive: true)!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 60f);
        var ok = Panels.Localized(SceneKit.Button(card, "OK", Middle, new Vector2(0f, -130f), new Vector2(260f, 100f), string.Empty, Palette.Go), "OK");
        ok.GetComponent<Image>()!.Sprite = "rounded";
        ok.OnClick.AddListener(tip.ClosePanel);
        ok.OnClick.AddListener(tip.SetComplete);
        ok.OnClick.AddListener(Dismisses(ok.GameObject, root).Hide);
        panel.SetActive(false);
        tip._player = soldier;
        tip._panel = panel;
        tip._image = dim;
    }

    private static GameObject Step(GameObject root, string name)
    {
        var step = root.AddChild(name);
        step.AddComponent<RectTransform>().Stretch();
        return step;
    }

    /// <summary>A tip's card with its text; it lets presses through, except where a button of its own sits.</summary>
    private static GameObject Card(GameObject parent, Vector2 anchor, Vector2 offset, string key, float height = 200f)
    {
        var card = SceneKit.Panel(parent, "Card", anchor, offset, new Vector2(720f, height), Palette.Card);
        card.Sprite = "rounded";
        card.RaycastTarget = false;
        var text = SceneKit.Label(card.GameObject, "Text", Middle, Vector2.Zero, new Vector2(680f, 180f), string.Empty, 40f, Color.White);
        text.RaycastTarget = false;
        text.Bold = true;
        SceneKit.Localize(text, key);
        return card.GameObject;
    }

    private static Dismiss Dismisses(GameObject on, GameObject target)
    {
        var dismiss = on.AddComponent<Dismiss>();
        dismiss.Target = target;
        return dismiss;
    }
}
