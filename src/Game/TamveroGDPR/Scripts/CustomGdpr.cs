using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// The game's own privacy screen for players in a US state with a privacy law of its own: a title, a
/// description linking the terms of use and the privacy policy, the do-not-sell switch and an accept button
/// that closes it. Its texts follow the system language each time it opens.
/// </summary>
public sealed class CustomGdpr : Component
{
    public Text? headerText;
    public Text? descriptionText;
    public Text? acceptText;
    public Text? consentText;
    public Button? acceptButton;

    /// <summary>The addresses the description's links open: settings of the content.</summary>
    public string termsOfUseUrl = string.Empty;
    public string privacyPolicyUrl = string.Empty;

    public void Open()
    {
        LocalizeTexts();
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Writes the four texts in the system language (English for one the screen does not speak).</summary>
    public void LocalizeTexts()
    {
        var row = CustomGdprTexts.For(World.Localization);
        Set(headerText, row.Title);
        Set(acceptText, row.Accept);
        Set(consentText, row.Consent);
        Set(descriptionText, row.Description(termsOfUseUrl, privacyPolicyUrl));
    }

    protected override void Awake() => acceptButton?.OnClick.AddListener(Close);

    private static void Set(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }
}
