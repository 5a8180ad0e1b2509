namespace Conquest.Content;

/// <summary>
/// The ad service's settings in platform.json: the interstitial, rewarded and banner units (16 lower-case
/// hexadecimal digits each), the service's key (86 letters, digits or underscores) and the hashed identifier of
/// the consent test device (32 upper-case hexadecimal digits). A value of the wrong form stops start-up naming
/// the field and what was expected; the value itself is never quoted, since these are the game's own keys.
/// </summary>
public sealed record AdSettings(string InterstitialId, string RewardedId, string BannerId, string SdkKey, string TestDeviceHashedId)
{
    public const string InterstitialField = "interstitial_ad_unit";
    public const string RewardedField = "rewarded_ad_unit";
    public const string BannerField = "banner_ad_unit";
    public const string SdkKeyField = "ad_sdk_key";
    public const string TestDeviceField = "consent_test_device";

    /// <summary>Says what this is without the values, so no log line or failure message carries them.</summary>
    public override string ToString() => $"{nameof(AdSettings)} {{ units and keys not shown }}";

    internal static AdSettings Read(JsonRow row) => new(
        Checked(row, InterstitialField, 16, IsLowerHex, "16 lower-case hexadecimal digits"),
        Checked(row, RewardedField, 16, IsLowerHex, "16 lower-case hexadecimal digits"),
        Checked(row, BannerField, 16, IsLowerHex, "16 lower-case hexadecimal digits"),
        Checked(row, SdkKeyField, 86, c => char.IsAsciiLetterOrDigit(c) || c == '_', "86 letters, digits or underscores"),
        Checked(row, TestDeviceField, 32, c => char.IsAsciiDigit(c) || c is >= 'A' and <= 'F', "32 upper-case hexadecimal digits"));

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    private static string Checked(JsonRow row, string field, int length, Func<char, bool> allowed, string expected)
    {
        string value = row.Text(field);
        if (value.Length != length || !value.All(allowed))
        {
            string found = value.Length != length ? $"{value.Length} characters" : "a character outside them";
            throw row.Problem(field, $"expected {expected}, found {found} (the value is not shown)");
        }

        return value;
    }
}
