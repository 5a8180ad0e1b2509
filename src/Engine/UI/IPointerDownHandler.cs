namespace Conquest.Engine;

/// <summary>
/// A component that wants the pointer going down on its element (or on an element below it that has no such
/// handler of its own). It gets the event even under a non-interactable canvas group: that only gates buttons
/// and toggles.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
