/*
 * Assembles a health bar as a child object of a unit, where the plain Build fixes the component
 * type and hands over to the generic one, which lets callers attach their own HealthBar subclass
 * to the same canvas.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>The world-space health bar over a unit: a dark back and a fill coloured red to green.</summary>
internal static class HealthBars
{
    public static readonly Gradient RedToGreen = new((0f, new Color(0.9f, 0.2f, 0.15f)), (0.5f, new Color(0.95f, 0.8f, 0.2f)), (1f, new Color(0.3f, 0.85f, 0.3f)));

    public static HealthBar Build(GameObject unit, Vector3 offset, Vector2 size) => Build<HealthBar>(unit, offset, size);

    public static T Build<T>(GameObject unit, Vector3 offset, Vector2 size)
        where T : HealthBar, new()
    {
        var go = unit.AddChild("HealthBar");
        go.Transform.LocalPosition = offset;
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        go.AddComponent<RectTransform>().SizeDelta = size;
        go.AddComponent<CanvasGroup>();
        var back = go.AddChild("Back");
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        // Added after the back and stretched over the same rectangle, so the fill draws on top and
        // the dark back shows wherever the fill is cut short.
        var fill = go.AddChild("Fill");
        fill.AddComponent<RectTransform>().Stretch();
        var image = fill.AddComponent<Image>();
        // Filled mode shortens the image by its fill amount, leaving the rectangle's size alone.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var bar = go.AddComponent<T>();
        bar._bar = image;
        bar._gradient = RedToGreen;
        return bar;
    }
}
