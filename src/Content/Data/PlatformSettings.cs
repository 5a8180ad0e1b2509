using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The settings the platform services take from the content: the game's store page, the ad platform's name
/// sent with revenue events, the attribution token of every milestone (six lower-case letters or digits), and
/// the terms-of-use and privacy-policy pages the privacy screen links (absolute https addresses, since the
/// browser opens them as they stand).
/// </summary>
public sealed record PlatformSettings(string StorePageUrl, string AdPlatform, IReadOnlyDictionary<string, string> AttributionTokens)
{
    /// <summary>The address the settings panel's link opens.</summary>
    public required string LinkUrl { get; init; }

    /// <summary>The ad units, the ad service's key and the consent test device (see <see cref="AdSettings"/>).</summary>
    public required AdSettings Ads { get; init; }

    public required string TermsOfUseUrl { get; init; }

    public required string PrivacyPolicyUrl { get; init; }

    internal static PlatformSettings Read(JsonRow row)
    {
        string store = Address(row, "ANDROID_URL");
        string link = Address(row, "LINK_URL");

        string adPlatform = row.Text("ad_platform");
        if (string.IsNullOrWhiteSpace(adPlatform))
        {
            throw row.Problem("ad_platform", "expected a name, found blank text");
        }

        var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var milestone in AdjustManager.MilestoneNames)
        {
            string token = row.Text(milestone);
            if (token.Length != 6 || !token.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)))
            {
                throw row.Problem(milestone, $"expected 6 lower-case letters or digits, found \"{token}\"");
            }

            tokens.Add(milestone, token);
        }

        return new PlatformSettings(store, adPlatform, tokens)
        {
            Ads = AdSettings.Read(row),
            LinkUrl = link,
            TermsOfUseUrl = Address(row, "terms_url", httpsOnly: true),
            PrivacyPolicyUrl = Address(row, "privacy_url", httpsOnly: true),
        };
    }

    /// <summary>
    /// An address as the game hands it on (to the browser, into a link of the privacy screen's text): absolute,
    /// and without a space, a quote, an angle bracket or a control character, which no address holds as it is
    /// and which could end the text's link markup early.
    /// </summary>
    private static string Address(JsonRow row, string field, bool httpsOnly = false)
    {
        string value = row.Text(field);
        for (int i = 0; i < value.Length; i++)
        {
            string? what = value[i] switch
            {
                '"' or '\'' => "a quote",
                '<' or '>' => "an angle bracket",
                var c when char.IsControl(c) => "a control character",
                var c when char.IsWhiteSpace(c) => "a space",
                _ => null,
            };
            if (what is not null)
            {
                throw row.Problem(field, $"expected an address without spaces, quotes, angle brackets or control characters, found {what} at character {i + 1}");
            }
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out var address) || !(address.Scheme == "https" || (!httpsOnly && address.Scheme == "http")))
        {
            throw row.Problem(field, $"expected an absolute {(httpsOnly ? "https" : "http(s)")} address, found {LogText.Quote(value, "\"")}");
        }

        return value;
    }
}
