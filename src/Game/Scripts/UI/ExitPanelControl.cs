using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The exit dialog's two buttons: No closes the dialog and play goes on, Yes leaves the game.</summary>
public sealed class ExitPanelControl : Component
{
    public Button? _yesButton;
    public Button? _NoButton;

    /// <summary>Runs at the dialog's first showing; the buttons are the dialog's own and live as long as it.</summary>
    protected override void Start()
    {
        _NoButton?.OnClick.AddListener(BackKeyManager.Required.CloseExitUI);
        _yesButton?.OnClick.AddListener(World.RequestQuit);
    }
}
