using System.Numerics;
using Conquest.Engine;

namespace Conquest.Platform;

/// <summary>
/// The few interface pieces the stand-ins draw (the ad overlay, the banner, the consent dialog): a canvas kept
/// across scene loads above the game's own, its modal backdrop, and labels and buttons centred in the reference
/// resolution (1080 x 1920). The elements themselves are the engine's <see cref="UiElements"/>, as the game's are.
/// </summary>
internal static class StandInUi
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.8f);
    public static readonly Color Card = new(0.96f, 0.96f, 0.98f);
    public static readonly Color Ink = new(0.1f, 0.12f, 0.16f);
    public static readonly Color Go = new(0.2f, 0.6f, 0.3f);
    public static readonly Color Quiet = new(0.45f, 0.48f, 0.55f);

    /// <summary>A screen canvas over every canvas of the game (their orders stay far below), kept across loads, hidden until shown.</summary>
    public static GameObject Canvas(World world, string name, int sortingOrder)
    {
        var go = world.CreateObject(name);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.SortingOrder = sortingOrder;
        world.KeepAcrossLoads(go);
        return go;
    }

    /// <summary>
    /// Makes the canvas modal: a full-screen backdrop that takes every press, so nothing behind it (the joystick
    /// included) gets one, and the back key goes to nothing under it.
    /// </summary>
    public static Image ModalBackdrop(GameObject canvas)
    {
        canvas.GetComponent<Canvas>()!.Modal = true;
        var go = canvas.AddChild("Backdrop");
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.Color = Backdrop;
        return image;
    }

    /// <summary>A label centred on its offset from the middle of <paramref name="parent"/>, which does not take presses.</summary>
    public static Text Label(GameObject parent, string name, Vector2 offset, Vector2 size, string value, float fontSize, Color color)
    {
        var text = UiElements.Label(parent, name, Middle, offset, size, value, fontSize, color);
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(GameObject parent, string name, Vector2 offset, Vector2 size, string label, Color color) =>
        UiElements.Button(parent, name, Middle, offset, size, label, color);
}
