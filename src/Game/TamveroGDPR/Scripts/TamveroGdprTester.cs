using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>A developer's panel for the consent library: forget the stored consent, and show or hide its settings tab.</summary>
public sealed class TamveroGdprTester : Component
{
    public Button? resetConsentButton;
    public Button? openSettingsButton;
    public Button? closeSettingsButton;
    public GameObject? settingsTab;

    protected override void Awake()
    {
        resetConsentButton?.OnClick.AddListener(ResetConsent);
        openSettingsButton?.OnClick.AddListener(OpenSettings);
        closeSettingsButton?.OnClick.AddListener(CloseSettings);
    }

    private void ResetConsent() => World.Platform.Consent.Reset();

    private void OpenSettings() => settingsTab?.SetActive(true);

    private void CloseSettings() => settingsTab?.SetActive(false);
}
