using System.Numerics;

namespace Conquest.Engine;

/// <summary>A pointer event: where the pointer is now and where it went down, in screen pixels.</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition);
