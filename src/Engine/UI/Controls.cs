namespace Conquest.Engine;

/// <summary>A clickable element. Click listeners run in the order added; invoking from code calls them all.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public GameEvent OnClick { get; } = new();
}

/// <summary>An on/off switch; its event fires only when the value really changes.</summary>
public sealed class Toggle : Component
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

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}
