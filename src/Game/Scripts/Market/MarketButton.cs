using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The HUD's MARKET button: a tap asks for the market screen; the screen's X closes it through the back-key
/// stack. It is not usable from a taken flag until the win panel closes, nor while the exit dialog shows.
/// </summary>
public sealed class MarketButton : Component
{
    public const string Origin = "MarketButton";

    /// <summary>The button on this object, taken at start.</summary>
    public Button? _openButton;

    /// <summary>The market screen's X.</summary>
    public Button? _exitButton;

    public GameObject? _marketPanel;

    private Listeners? _sinceStart;

    public void OpenMarketPanel() => EventManager.OnOpenStore.Invoke(Origin);

    public void CloseMarketPanel()
    {
        if (_marketPanel is not null)
        {
            BackKeyManager.Required.RemoveUI(_marketPanel);
        }
    }

    public void CloseButton() => _openButton.SetInteractable(false);

    public void OpenButton() => _openButton.SetInteractable(true);

    /// <summary>Usable exactly while the exit dialog is not shown.</summary>
    public void ChangeButtonState(bool exitShown) => _openButton.SetInteractable(!exitShown);

    protected override void Start()
    {
        _openButton = GetComponent<Button>();
        _openButton?.OnClick.AddListener(OpenMarketPanel);
        _exitButton?.OnClick.AddListener(CloseMarketPanel);
        (_sinceStart = new() { { EventManager.OnTakeFlag, CloseButton }, { EventManager.OnContinue, OpenButton } }).AddAll();
        if (BackKeyManager.instance is { } keys)
        {
            // The back-key manager forgets its listeners when it is disabled.
            keys.OnExitUIState.AddListener(ChangeButtonState);
        }
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();
}
