using System.Numerics;

namespace Conquest.Engine;

/// <summary>A pointer event: where the pointer is now and where it went down, in screen pixels.</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition);

/// <summary>
/// A component that wants the pointer going down on its element (or on an element below it that has no such
/// handler of its own). It gets the event even under a non-interactable canvas group: that only gates buttons
/// and toggles.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer went up after going down on this handler's element, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer went down and up on this handler's element (a click or a tap).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
