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

/// <summary>An on/off switch; its event fires only when the value really changes. A pointer click flips it.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;

    public GameEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Interactable itself and under no enabled canvas group that is not.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && GroupState.At(Transform).Interactable;

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableInHierarchy)
        {
            IsOn = !_isOn;
        }
    }
}
