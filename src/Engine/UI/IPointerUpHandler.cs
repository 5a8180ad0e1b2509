namespace Conquest.Engine;

/// <summary>The pointer went up after going down on this handler's element, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
