using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// The interface elements the game's scenes and the platform's stand-ins build by hand: a child anchored at one
/// point of its parent, and the panels, labels and buttons made on it. Positions and sizes are in reference pixels.
/// </summary>
public static class UiElements
{
    /// <summary>An element anchored at one point of its parent (fractions), its centre <paramref name="offset"/> from it, in reference pixels.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().AnchorAt(anchor, offset, size);
        return go;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var image = Element(parent, name, anchor, offset, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize, Color color)
    {
        var text = Element(parent, name, anchor, offset, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>A button: a coloured panel that takes clicks, with a white label filling it that does not.</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string label, Color color)
    {
        var image = Panel(parent, name, anchor, offset, size, color);
        var button = image.GameObject.AddComponent<Button>();
        var text = image.GameObject.AddChild("Label");
        text.AddComponent<RectTransform>().Stretch();
        var labelText = text.AddComponent<Text>();
        labelText.Value = label;
        labelText.FontSize = size.Y * 0.45f;
        labelText.Color = Color.White;
        labelText.RaycastTarget = false;
        return button;
    }
}
