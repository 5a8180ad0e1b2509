using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A HUD button that opens a panel, and is not usable from the moment a flag is taken until play continues
/// (the win panel's close), nor while the exit dialog is shown; of those notices the last one wins. Its click is
/// wired by the panel it opens.
/// </summary>
public abstract class HudOpenerButton : Component
{
    public Button? _button;

    private Listeners? _sinceStart;

    public void CloseButton() => SetInteractable(false);

    public void OpenButton() => SetInteractable(true);

    public void ChangeButtonState(bool shown) => SetInteractable(!shown);

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Start()
    {
        (_sinceStart = new() { { EventManager.OnTakeFlag, CloseButton }, { EventManager.OnContinue, OpenButton } }).AddAll();

        // Kept as long as the back-key manager, which drops all its listeners when it is disabled.
        if (BackKeyManager.instance is { } keys)
        {
            keys.OnExitUIState.AddListener(ChangeButtonState);
        }
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private void SetInteractable(bool interactable)
    {
        if (_button is not null)
        {
            _button.Interactable = interactable;
        }
    }
}
