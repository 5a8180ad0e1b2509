using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The fight's managers and their interface: the kill progress with its panel (the bar and the city's name,
/// shown once a city opens), the enemy tracker, and the arrow at the screen's edge toward the first enemy.
/// </summary>
internal static class FightHud
{
    private static readonly Vector2 Top = new(0.5f, 1f);

    private const float ArrowSize = 64f;

    /// <summary>How far the arrow's centre keeps from the interface and the screen's sides: half the arrow and a gap.</summary>
    private const float ArrowRoom = (ArrowSize / 2f) + 16f;

    /// <summary>Builds the fight's managers and their interface; answers the enemy tracker, which the soldier is handed once it stands.</summary>
    public static EnemyManager Build(Scene scene)
    {
        var canvas = SceneKit.ScreenCanvas(scene, "Fight HUD");
        canvas.GetComponent<Canvas>()!.SortingOrder = 1; // over the balances' band, under the panels

        var panel = SceneKit.Panel(canvas, "Progress", Top, new Vector2(0f, -370f), new Vector2(560f, 110f), Palette.PanelDark);
        panel.Sprite = "rounded";
        var name = SceneKit.Label(panel.GameObject, "City", new Vector2(0.5f, 0.5f), new Vector2(0f, 24f), new Vector2(520f, 50f), string.Empty, 38f, Color.White);
        name.Bold = true;
        var back = SceneKit.Panel(panel.GameObject, "Bar Back", new Vector2(0.5f, 0.5f), new Vector2(0f, -24f), new Vector2(500f, 26f), Palette.BarBack);
        var bar = SceneKit.Panel(back.GameObject, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 26f), new Color(0.92f, 0.3f, 0.25f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        panel.GameObject.SetActive(false);

        // The arrow's element is the part of the screen that the interface leaves to the world: under what hangs
        // from the band, above the buttons at the bottom, each with room for the arrow, so it stands on none.
        var pointer = SceneKit.Element(canvas, "Navigation", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var area = pointer.GetComponent<RectTransform>()!;
        area.Stretch();
        float top = Hud.ReachFromTop + ArrowRoom, bottom = Hud.ReachFromBottom + ArrowRoom;
        area.SizeDelta = new Vector2(-2f * ArrowRoom, -(top + bottom));
        area.AnchoredPosition = new Vector2(0f, (bottom - top) / 2f);
        var arrow = SceneKit.Panel(pointer, "Arrow", Vector2.Zero, Vector2.Zero, new Vector2(ArrowSize, ArrowSize), new Color(0.95f, 0.25f, 0.2f));
        arrow.Sprite = "arrow";
        arrow.RaycastTarget = false;
        arrow.GameObject.SetActive(false);
        var navigation = pointer.AddComponent<PlaceNavigation>();
        navigation._navigation = arrow.GameObject;

        var managers = scene.CreateObject("Fight Managers");
        var progressObject = managers.AddChild("LevelProgressManager");
        progressObject.SetActive(false);
        progressObject.AddComponent<AudioSource>().Clip = new AudioClip("city won", 0.8f);
        progressObject.AddComponent<LocalizedTextBinding>().Target = name;
        var progress = progressObject.AddComponent<LevelProgressManager>();
        progress._panel = panel.GameObject;
        progress._handler = bar;
        progress._cityName = name;
        progressObject.SetActive(true);

        var tracker = managers.AddChild("EnemyManager").AddComponent<EnemyManager>();
        tracker._navigation = navigation;
        return tracker;
    }
}
