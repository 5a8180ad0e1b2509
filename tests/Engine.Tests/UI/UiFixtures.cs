using System.Numerics;
using Conquest.Engine;

namespace Conquest.Engine.Tests.UI;

/// <summary>Builds interface trees and drives the pointer frame by frame.</summary>
public static class Ui
{
    /// <summary>A world whose screen is the reference resolution, so canvas units are screen pixels.</summary>
    public static World NewWorld(int width = 1080, int height = 1920)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        return world;
    }

    public static Canvas AddCanvas(this World world, string name = "canvas", int sortingOrder = 0)
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child with a rect transform, centred on its anchor point unless told otherwise.</summary>
    public static RectTransform AddRect(this Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = parent.GameObject.AddChild(name).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A child image covering its parent.</summary>
    public static Image AddFullImage(this Component parent, string name)
    {
        var rect = parent.GameObject.AddChild(name).AddComponent<RectTransform>();
        rect.Stretch();
        return rect.GameObject.AddComponent<Image>();
    }

    public static Button AddButton(this Component parent, string name, Vector2 position, Vector2 size, List<string> clicks)
    {
        var rect = parent.AddRect(name, position, size);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static void Press(this World world, Vector2 at)
    {
        world.Input.Report(new InputState(true, at, false));
        world.Step(0.02f);
    }

    public static void Drag(this World world, Vector2 to) => world.Press(to);

    public static void Release(this World world, Vector2 at)
    {
        world.Input.Report(new InputState(false, at, false));
        world.Step(0.02f);
    }

    public static void Click(this World world, Vector2 at)
    {
        world.Press(at);
        world.Release(at);
    }

    /// <summary>Screen point of the reference layout's centre plus an offset (screen = reference size).</summary>
    public static Vector2 Centre(float dx = 0f, float dy = 0f) => new(540f + dx, 960f + dy);
}
