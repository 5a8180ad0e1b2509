namespace Conquest.Engine;

/// <summary>Receives the interface's graphics in drawing order (see <see cref="EventSystem.VisitGraphics"/>).</summary>
public interface IGraphicVisitor
{
    /// <summary>
    /// One graphic to draw in <paramref name="rect"/>, with <paramref name="scale"/> screen pixels per canvas unit,
    /// faded by <paramref name="groupAlpha"/> (the canvas groups above it; its own colour's alpha is not included).
    /// </summary>
    void VisitGraphic(Graphic graphic, ScreenRect rect, float scale, float groupAlpha);
}
