using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A part of the screen in fractions of it, from the bottom-left corner, y up: where a camera draws
/// (<see cref="Camera.ViewportRect"/>; its pixels are <see cref="Camera.PixelRect"/>).
/// </summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen, as a viewport rectangle.</summary>
    public static ViewRect Full => new(0f, 0f, 1f, 1f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>True for a point inside, the left and bottom edges included, the right and top ones not.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}
