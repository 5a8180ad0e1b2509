namespace Conquest.Engine;

/// <summary>
/// A clickable element. Click listeners run in the order added; invoking from code calls them all, whether
/// or not the button is interactable. A pointer click calls them only while <see cref="IsInteractableInHierarchy"/>.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public GameEvent OnClick { get; } = new();

    /// <summary>Interactable itself and under no enabled canvas group that is not.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && GroupState.At(Transform).Interactable;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableInHierarchy)
        {
            OnClick.Invoke();
        }
    }
}
