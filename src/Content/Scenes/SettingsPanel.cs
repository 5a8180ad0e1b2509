using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The settings panel, opened by the gear: over a backdrop, a card with the language row (an arrow back, the
/// language's name, an arrow on), sound and vibration switches, the 30 and 60 fps options, the link and the
/// close control. The panel's root stays active (so the stored language and sound are taken up at the scene's
/// start); closed, its card is transparent and lets every press through.
/// </summary>
internal static class SettingsPanel
{
    /// <summary>
    /// Over the market (12) and the end panels (20), under the exit dialog (30), which therefore
    /// stays on top when both are open.
    /// </summary>
    public const int Order = 25;

    /// <summary>The frame-rate options, in frames per second.</summary>
    public static readonly int[] FrameRates = [30, 60];

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Off = new(0.4f, 0.44f, 0.52f);
    private static readonly Color Option = new(0.2f, 0.26f, 0.38f);
    private static readonly Color Caption = new(0.8f, 0.85f, 0.92f);

    public static SettingControl Build(Scene scene, Button gear, string linkUrl)
    {
        var root = Panels.Root(scene, "Settings", Order);
        var (dim, content) = Panels.HiddenBackdrop(root);
        var group = content.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var card = SceneKit.Panel(content, "Card", Middle, Vector2.Zero, new Vector2(880f, 1120f), Palette.Card);
        card.Sprite = "rounded";
        var body = card.GameObject;
        Panels.Title(card, "SETTINGS", Color.White, y: 470f, height: 120f);

        var settings = root.AddComponent<SettingControl>();
        settings._audioMixer = scene.World.Audio.DefaultMixer;
        settings._canvasGroup = group;
        settings._image = dim;
        settings._settingButton = gear;

        settings._previousLanguage = Arrow(body, "PreviousLanguage", -330f, back: true);
        settings._nextLanguage = Arrow(body, "NextLanguage", 330f, back: false);
        var language = SceneKit.Label(body, "Language", Middle, new Vector2(0f, 310f), new Vector2(480f, 110f), string.Empty, 56f, Palette.Gold);
        language.Bold = true;
        language.RaycastTarget = false;
        SceneKit.Localize(language, "LANGUAGE_NAME");

        RowCaption(body, "Sound", "SOUND", 150f);
        settings._soundDisabledButton = Switch(body, "SoundOn", 150f, "ON", Palette.Go);
        settings._soundEnabledButton = Switch(body, "SoundOff", 150f, "OFF", Off);
        RowCaption(body, "Vibration", "VIBRATION", 10f);
        settings._vibrationDisabledButton = Switch(body, "VibrationOn", 10f, "ON", Palette.Go);
        settings._vibrationEnabledButton = Switch(body, "VibrationOff", 10f, "OFF", Off);
        settings._vibrationEnabledButton.GameObject.SetActive(false);

        RowCaption(body, "FrameRate", "FRAME_RATE", -130f);
        for (int i = 0; i < FrameRates.Length; i++)
        {
            FrameRateOption(body, FrameRates[i], new Vector2(130f + (i * 190f), -130f));
        }

        var link = Panels.Localized(SceneKit.Button(body, "Link", Middle, new Vector2(0f, -290f), new Vector2(560f, 110f), string.Empty, Option), "LINK");
        link.GameObject.AddComponent<OpenURLControl>().url = linkUrl;
        settings._exitButton = Panels.Localized(SceneKit.Button(body, "Close", Middle, new Vector2(0f, -440f), new Vector2(420f, 120f), string.Empty, Palette.Stop), "CLOSE");
        return settings;
    }

    /// <summary>
    /// A language stepper: a button with a drawn arrow rather than a character, so that it points the same way
    /// whatever the language's writing direction: back to the left, on to the right.
    /// </summary>
    private static Button Arrow(GameObject card, string name, float x, bool back)
    {
        var button = SceneKit.Button(card, name, Middle, new Vector2(x, 310f), new Vector2(130f, 110f), string.Empty, Option);
        button.GetComponent<Image>()!.Sprite = "rounded";
        var arrow = SceneKit.Panel(button.GameObject, "Arrow", Middle, Vector2.Zero, new Vector2(54f, 54f), Color.White);
        arrow.Sprite = "arrow";
        arrow.RaycastTarget = false;
        // The arrow's tip is along its up axis: a quarter turn to the left or to the right.
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, back ? 90f : -90f);
        return button;
    }

    private static void RowCaption(GameObject card, string name, string key, float y)
    {
        // Spans x -400 to 20, clear of the controls on its right: the first frame-rate button
        // begins at 45 and the switches at 90.
        var label = SceneKit.Label(card, name + "Caption", Middle, new Vector2(-190f, y), new Vector2(420f, 100f), string.Empty, 48f, Caption);
        label.RaycastTarget = false;
        SceneKit.Localize(label, key);
    }

    private static Button Switch(GameObject card, string name, float y, string key, Color color)
    {
        var button = Panels.Localized(SceneKit.Button(card, name, Middle, new Vector2(230f, y), new Vector2(280f, 100f), string.Empty, color), key);
        button.GetComponent<Image>()!.Sprite = "rounded";
        return button;
    }

    /// <summary>One option: its button with the rate and the mark that shows which option is chosen.</summary>
    private static void FrameRateOption(GameObject card, int rate, Vector2 at)
    {
        string text = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var button = SceneKit.Button(card, "Fps" + text, Middle, at, new Vector2(170f, 100f), text, Option);
        button.GetComponent<Image>()!.Sprite = "rounded";
        var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        // Moves the number right to make room for the mark, which takes up 14 to 50 from the
        // button's left edge.
        label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(22f, 0f);
        var mark = SceneKit.Panel(button.GameObject, "Mark", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(36f, 36f), Palette.Gold);
        mark.RaycastTarget = false;
        var option = button.GameObject.AddComponent<FrameRateControl>();
        option._frameRate = rate;
        option._image = mark;
        // The mark is created without a sprite of its own; the component gets both pictures, the
        // full disc for the chosen rate and the ring for the other.
        option._SpriteOn = "disc";
        option._spriteOff = "ring";
    }
}
