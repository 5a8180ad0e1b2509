/*
 * Builds the consent objects in two layers: a manager object that stays active, and under it a
 * canvas whose card carries the texts, the accept button and the switch. The labels start empty
 * and go to the screen component through its fields, which is where their wording has to arrive.
 * The switch is the exception: it works through components on its own track, and the screen gets
 * no reference to it. The canvas object is deactivated last, once every reference is in place.
 */
using System.Numerics;
using Conquest.Engine;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Content;

/// <summary>
/// The consent manager and, as its child, the game's own privacy screen: a canvas above the game's panels and
/// the ad banner (below the stand-ins' ad and consent screens), hidden until the privacy button opens it.
/// </summary>
internal static class PrivacyScreen
{
    /// <summary>
    /// Must stay above the exit dialog's 30, since the privacy settings button sits in that dialog
    /// and this screen has to cover it.
    /// </summary>
    public const int Order = 950;

    /// <summary>
    /// Sprite names used for the toggle's two states; the off name is also the track's starting
    /// picture, so the two uses must agree.
    /// </summary>
    public const string SwitchOn = "switch-on";
    public const string SwitchOff = "switch-off";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.8f);
    private static readonly Color Card = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Ink = new(0.12f, 0.13f, 0.18f);
    private static readonly Color Accept = new(0.9f, 0.3f, 0.36f);

    public static TamveroGdprManager Build(Scene scene, PlatformSettings platform)
    {
        var root = scene.CreateObject(TamveroGdprManager.ObjectName);
        var manager = root.AddComponent<TamveroGdprManager>();

        var screenObject = root.AddChild("CustomGdpr");
        var canvas = screenObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.SortingOrder = Order;
        var screen = screenObject.AddComponent<CustomGdpr>();
        screen.termsOfUseUrl = platform.TermsOfUseUrl;
        screen.privacyPolicyUrl = platform.PrivacyPolicyUrl;
        // The manager reaches the screen through this field, even while the screen's object is
        // inactive.
        manager.customGdpr = screen;

        var backdrop = screenObject.AddChild("Backdrop");
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = Backdrop;
        var card = SceneKit.Panel(screenObject, "Card", Middle, Vector2.Zero, new Vector2(940f, 1180f), Card);
        card.Sprite = "rounded";

        screen.headerText = SceneKit.Label(card.GameObject, "Header", Middle, new Vector2(0f, 460f), new Vector2(840f, 140f), string.Empty, 72f, Ink);
        screen.headerText.Bold = true;

        var description = SceneKit.Label(card.GameObject, "Description", Middle, new Vector2(0f, 170f), new Vector2(840f, 400f), string.Empty, 42f, Ink);
        // Rich text is on so that tags in the wording are rendered instead of being shown as
        // characters.
        description.RichText = true;
        description.GameObject.AddComponent<CustomGdprTermsAndPrivacyTMP>();
        screen.descriptionText = description;

        // Spans x -410 to 190, while the switch centred at 320 begins at 230, so 40 units part
        // them; a text wider by more than that would run under the switch.
        screen.consentText = SceneKit.Label(card.GameObject, "Consent", Middle, new Vector2(-110f, -150f), new Vector2(600f, 200f), string.Empty, 40f, Ink);
        screen.consentText.Alignment = TextAlignment.Left;
        screen.consentText.RaycastTarget = false;
        Switch(card.GameObject, new Vector2(320f, -150f));

        var accept = SceneKit.Button(card.GameObject, "Accept", Middle, new Vector2(0f, -440f), new Vector2(760f, 140f), string.Empty, Accept);
        accept.GetComponent<Image>()!.Sprite = "rounded";
        screen.acceptButton = accept;
        screen.acceptText = accept.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        screen.acceptText!.FontSize = 52f;
        screen.acceptText.Bold = true;

        screenObject.SetActive(false);
        return manager;
    }

    /// <summary>The do-not-sell switch: a track that takes the click and a knob whose off place (left) mirrors its on place.</summary>
    private static void Switch(GameObject card, Vector2 at)
    {
        var track = SceneKit.Panel(card, "Switch", Middle, at, new Vector2(180f, 96f), Color.White);
        track.Sprite = SwitchOff;
        track.GameObject.AddComponent<Toggle>();
        // The off place: 42 left of centre puts the 80-wide knob's edge at -82, 8 inside the
        // 180-wide track's edge at -90. The 96 height leaves the same 8 above and below, and the
        // mirrored on place is +42.
        var knob = SceneKit.Panel(track.GameObject, "Handle", Middle, new Vector2(-42f, 0f), new Vector2(80f, 80f), Color.White);
        knob.Sprite = "disc";
        knob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<CustomGdprSwitchToggle>();
        toggle.handle = knob.GetComponent<RectTransform>();
        toggle.backgroundImage = track;
        toggle.onBackground = SwitchOn;
        toggle.offBackground = SwitchOff;
    }
}
