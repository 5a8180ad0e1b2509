using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// The privacy screen's texts and its button's caption, from the string table <see cref="Table"/> in the system
/// language: the screen speaks languages of its own, apart from the game's locales, and any other language takes
/// the English texts. The description is one rich text whose two links carry the pages' addresses as ids.
/// </summary>
public static class CustomGdprTexts
{
    public const string Table = "Privacy screen";

    public const string LinkColor = "#E54C5D";

    /// <summary>The texts in the system language that <paramref name="localization"/> reads.</summary>
    public static Row For(LocalizationSystem localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        string Text(string key) => localization.GetSystemLanguageString(Table, key) ?? string.Empty;
        return new(Text("TITLE"), Text("ACCEPT"), Text("CONSENT"), Text("PRIVACY_BUTTON"), Text("LEAD_IN"), Text("TERMS_LINK"), Text("JOINING"), Text("PRIVACY_LINK"), Text("ENDING"));
    }

    /// <summary>One language's texts: the title, the accept caption, the switch label, the privacy button's caption and the five parts of the description.</summary>
    public sealed record Row(
        string Title,
        string Accept,
        string Consent,
        string PrivacyButton,
        string LeadIn,
        string TermsLink,
        string Joining,
        string PrivacyLink,
        string Ending)
    {
        /// <summary>The description, each link's id the page's address around a coloured link text.</summary>
        public string Description(string termsUrl, string privacyUrl) =>
            $"{LeadIn}{Link(termsUrl, TermsLink)}{Joining}{Link(privacyUrl, PrivacyLink)}{Ending}";

        private static string Link(string url, string text) => $"<link=\"{LinkId(url)}\"><color={LinkColor}>{text}</color></link>";

        /// <summary>
        /// The address as the link's id inside the markup: the characters that would end its quotes or its tag,
        /// or open another, are percent-encoded, which names the same page (no address may hold them as they are).
        /// </summary>
        private static string LinkId(string url) =>
            url.Replace("\"", "%22", StringComparison.Ordinal).Replace("<", "%3C", StringComparison.Ordinal).Replace(">", "%3E", StringComparison.Ordinal);
    }
}
