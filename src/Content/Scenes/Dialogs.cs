using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>The no-connection dialog and the rate-us screen; both go on the back-key stack while shown.</summary>
internal static class Dialogs
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Empty = new(0.35f, 0.38f, 0.45f);

    /// <summary>The no-connection dialog (hidden): its root is what the watch puts on the stack and shows.</summary>
    public static GameObject NoConnection(Scene scene)
    {
        var root = Panels.Root(scene, "NoConnection", 35);
        var view = Panels.View(root);
        var card = SceneKit.Panel(view, "Card", Middle, Vector2.Zero, new Vector2(860f, 460f), Palette.Card);
        card.Sprite = "rounded";
        Panels.Title(card, "NO_INTERNET", Color.White, y: 80f, height: 160f);
        var hint = SceneKit.Label(card.GameObject, "Hint", Middle, new Vector2(0f, -100f), new Vector2(760f, 140f), string.Empty, 44f, new Color(0.8f, 0.85f, 0.92f));
        SceneKit.Localize(hint, "NO_INTERNET_HINT");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The rate-us screen: its root (removed for good once rated) holds the always-active control and, beside it,
    /// the prompt, hidden until a showing: the title, five stars (each one's first child its filled look, all
    /// filled at first), Rate and Not now.
    /// </summary>
    public static RateUsControl RateUs(Scene scene)
    {
        var root = Panels.Root(scene, "RateUs", 28);
        var control = root.AddChild("RateUsControl").AddComponent<RateUsControl>();
        var prompt = Panels.View(root);
        prompt.Name = "Prompt";
        var card = SceneKit.Panel(prompt, "Card", Middle, Vector2.Zero, new Vector2(880f, 720f), Palette.Card);
        card.Sprite = "rounded";
        Panels.Title(card, "RATE_US_TITLE", Color.White, y: 230f, height: 160f);

        var stars = SceneKit.Element(card.GameObject, "Stars", Middle, new Vector2(0f, 40f), new Vector2(800f, 140f));
        for (int i = 0; i < 5; i++)
        {
            var star = SceneKit.Panel(stars, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Middle, new Vector2((i - 2) * 150f, 0f), new Vector2(130f, 130f), Empty);
            star.Sprite = "star";
            var filled = SceneKit.Panel(star.GameObject, "Filled", Middle, Vector2.Zero, new Vector2(130f, 130f), Palette.Gold);
            filled.Sprite = "star";
            filled.RaycastTarget = false;
            var pick = star.GameObject.AddComponent<StarPick>();
            pick.Control = control;
            pick.Index = i;
            star.GameObject.AddComponent<Button>().OnClick.AddListener(pick.Pick);
        }

        control._stars = stars.Transform;
        control._rateButton = Panels.Localized(SceneKit.Button(card.GameObject, "Rate", Middle, new Vector2(-190f, -220f), new Vector2(340f, 120f), string.Empty, Palette.Go), "RATE");
        control._exitButton = Panels.Localized(SceneKit.Button(card.GameObject, "NotNow", Middle, new Vector2(190f, -220f), new Vector2(340f, 120f), string.Empty, Empty), "NOT_NOW");
        control._rateUs = prompt;
        prompt.SetActive(false);
        return control;
    }
}
