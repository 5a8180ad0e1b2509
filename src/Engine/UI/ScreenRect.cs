using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// An axis-aligned rectangle in screen pixels, origin at the bottom-left of the screen and y up (see
/// <see cref="ScreenInfo"/>). <see cref="X"/>, <see cref="Y"/> is the bottom-left corner.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Right => X + Width;

    public float Bottom => Y;

    public float Top => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public static ScreenRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Whether the point lies inside: the left and bottom edges belong to the rectangle, the right and top edges
    /// to whatever lies beyond them, so two elements that share an edge never both claim a point on it.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
