using System.Numerics;
using Conquest.Engine;
using Conquest.Game;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Content;

/// <summary>
/// The developer's panel, built only on request: a "DEV" button at the top left opens a small panel with the
/// restart, wipe and win buttons and the consent library's test buttons. No player build carries it, since
/// one of its buttons wins a city.
/// </summary>
internal static class DevPanel
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Card = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Dev = new(0.55f, 0.2f, 0.6f);

    public static void Build(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "DevPanel");
        canvas.GetComponent<Canvas>()!.SortingOrder = 40;
        var open = SceneKit.Button(canvas, "Dev", new Vector2(0f, 1f), new Vector2(100f, -240f), new Vector2(150f, 80f), "DEV", Dev);

        var panel = canvas.AddChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var card = SceneKit.Panel(panel, "Card", Middle, Vector2.Zero, new Vector2(700f, 1060f), Card).GameObject;
        SceneKit.Label(card, "Title", Middle, new Vector2(0f, 450f), new Vector2(600f, 100f), "Developer", 60f, Color.White).Bold = true;

        Bind(Row(card, "Restart", 300f, Palette.Quiet), r => r.Restart);
        Bind(Row(card, "Wipe progress", 170f, Palette.Stop), r => r.ResetGame);
        Bind(Row(card, "Win city", 40f, Palette.Quiet), r => r.Win);

        var tester = card.AddComponent<TamveroGdprTester>();
        tester.openSettingsButton = Row(card, "Consent tab", -90f, Palette.Quiet);
        var tab = card.AddChild("ConsentTab");
        tab.AddComponent<RectTransform>().Stretch();
        tester.resetConsentButton = Row(tab, "Reset consent", -220f, Palette.Stop);
        tester.closeSettingsButton = Row(tab, "Close tab", -350f, Palette.Quiet);
        tester.settingsTab = tab;
        tab.SetActive(false);

        SceneKit.Button(card, "Close", Middle, new Vector2(270f, 450f), new Vector2(110f, 90f), "X", Palette.Quiet).OnClick.AddListener(() => panel.SetActive(false));
        open.OnClick.AddListener(() => panel.SetActive(true));
        panel.SetActive(false);
    }

    private static Button Row(GameObject parent, string label, float y, Color color) =>
        SceneKit.Button(parent, label, Middle, new Vector2(0f, y), new Vector2(560f, 100f), label, color);

    /// <summary>A <see cref="RestartLevel"/> on the button, its click bound to one of its three actions.</summary>
    private static void Bind(Button button, Func<RestartLevel, Action> action)
    {
        var restart = button.GameObject.AddComponent<RestartLevel>();
        button.OnClick.AddListener(action(restart));
    }
}
