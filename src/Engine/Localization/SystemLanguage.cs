using System.Globalization;

namespace Conquest.Engine;

/// <summary>
/// The language of the player's system, as a tag such as "ar-SA" or "tr_TR.UTF-8", or none when the system
/// names none. The user interface culture comes first; the build runs with invariant globalisation, where that
/// culture is always the invariant one, so on a desktop Linux session the answer comes from the locale
/// variables, read in the order the C library gives them precedence: LC_ALL, then LC_MESSAGES, then LANG.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static string? Detect()
    {
        string culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length > 0 ? culture : FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The language named by the locale variables read through <paramref name="getVariable"/>. The first one
    /// set decides, as it does for the C library; "C" and "POSIX" name no language.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        foreach (string variable in Variables)
        {
            string? value = getVariable(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return ToLanguageTag(value);
            }
        }

        return null;
    }

    /// <summary>The language alone of a system language tag, lower case ("de" for "de_DE.UTF-8" or "de-DE"), or none when it names none.</summary>
    public static string? LanguageOf(string? systemLanguage) =>
        ToLanguageTag(systemLanguage) is { } tag ? Locale.LanguageOf(tag).ToLowerInvariant() : null;

    /// <summary>
    /// A locale name in the form of a language tag: "ar_SA.UTF-8" and "de_DE@euro" lose their code set and
    /// modifier and become "ar-SA" and "de-DE"; "C", "POSIX" and an empty name give none.
    /// </summary>
    internal static string? ToLanguageTag(string? value)
    {
        if (value is null)
        {
            return null;
        }

        int cut = value.IndexOfAny(['.', '@']);
        string tag = Locale.NormalizeCode(cut < 0 ? value : value[..cut]);
        return tag.Length == 0 || tag.Equals("C", StringComparison.OrdinalIgnoreCase) || tag.Equals("POSIX", StringComparison.OrdinalIgnoreCase)
            ? null
            : tag;
    }
}
