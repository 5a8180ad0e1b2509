using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A close control: its own button and a second one both take its panel off the back-key stack.</summary>
public sealed class ExitButton : Component
{
    public GameObject? _panel;

    /// <summary>The button on this object, taken at start.</summary>
    public Button? _exitButton;

    /// <summary>A second button that closes the same panel.</summary>
    public Button? _okButton;

    public void Exit()
    {
        if (_panel is not null)
        {
            BackKeyManager.Required.RemoveUI(_panel);
        }
    }

    protected override void Start()
    {
        _exitButton = GetComponent<Button>();
        _exitButton?.OnClick.AddListener(Exit);
        _okButton?.OnClick.AddListener(Exit);
    }
}
