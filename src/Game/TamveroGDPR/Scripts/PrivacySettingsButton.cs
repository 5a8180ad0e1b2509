using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// The button that lets the player revisit privacy choices: it opens the screen that applies
/// (<see cref="TamveroGdprManager.GdprType"/>), and hides itself once the ad start-up was triggered when none
/// does. Its caption follows the system language unless <see cref="autoLocalization"/> is off.
/// </summary>
public sealed class PrivacySettingsButton : Component
{
    public bool autoLocalization = true;

    private Button? _showConsentButton;
    private Text? _buttonText;

    public void OnClick()
    {
        switch (TamveroGdprManager.GdprType)
        {
            case TamveroGdprType.Default:
                TamveroGdprManager.ShowPrivacyOptionsForm();
                break;
            case TamveroGdprType.Custom:
                TamveroGdprManager.OpenCustomGdpr();
                break;
        }
    }

    public void LocalizeTexts()
    {
        if (autoLocalization && _buttonText is not null)
        {
            _buttonText.Value = CustomGdprTexts.For(World.Localization).PrivacyButton;
        }
    }

    protected override void Awake()
    {
        _showConsentButton = GetComponent<Button>();
        _buttonText = GetComponentInChildren<Text>(includeInactive: true);
        _showConsentButton?.OnClick.AddListener(OnClick);
        _ = TamveroGdprManager.Instance;
        TamveroGdprManager.SubscribeOnInitialize(HideWithoutScreen);
        LocalizeTexts();
    }

    /// <summary>Runs at the ad start-up, which may come after this button's scene is gone.</summary>
    private void HideWithoutScreen()
    {
        if (this.IsAlive() && TamveroGdprManager.GdprType == TamveroGdprType.None)
        {
            GameObject.SetActive(false);
        }
    }
}
