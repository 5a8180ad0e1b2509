namespace Conquest.Engine;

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
