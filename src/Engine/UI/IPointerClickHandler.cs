namespace Conquest.Engine;

/// <summary>The pointer went down and up on this handler's element (a click or a tap).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
