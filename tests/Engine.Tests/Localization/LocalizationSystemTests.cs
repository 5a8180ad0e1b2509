/*
 * Checks how a locale is chosen at start, how texts are looked up with their fallbacks, and how
 * tables load from JSON. Most tests build their system through NewLocalization, which registers
 * English, Turkish and Arabic in that order, so indexes 0, 1 and 2 in Locales stand for them. The
 * system language is injected as a delegate and preferences live in a MemoryPreferences, so
 * results don't depend on the machine. Passing one preferences object to two systems plays the
 * part of a restart.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Localization;

public class LocalizationSystemTests
{
    private const string Key = LocalizationSystem.SelectedLocaleKey;

    [Theory]
    [InlineData("ar_SA.UTF-8", "Arabic (ar)")]
    [InlineData("tr_TR.UTF-8", "Turkish (tr)")]
    [InlineData("de_DE.UTF-8", "English (en)")] // no German: the default
    [InlineData("ar-EG", "Arabic (ar)")]        // the language decides when the region is not registered
    [InlineData("C.UTF-8", "English (en)")]     // names no language
    [InlineData(null, "English (en)")]
    public void The_system_language_picks_the_locale_at_first_start_without_storing_it(string? system, string expected)
    {
        var preferences = new MemoryPreferences();
        var localization = NewLocalization(preferences, system);

        Assert.Equal(expected, localization.SelectedLocale!.Name);
        // A locale picked from the system language leaves the key absent, so a later start can
        // tell it from a choice the user made.
        Assert.False(preferences.HasKey(Key));
    }

    [Theory]
    [InlineData("LANG=ar_SA.UTF-8", "ar-SA")]
    [InlineData("LC_ALL=tr_TR.UTF-8;LANG=ar_SA.UTF-8", "tr-TR")]
    [InlineData("LC_MESSAGES=de_DE@euro;LANG=ar_SA.UTF-8", "de-DE")]
    [InlineData("LC_ALL=C;LANG=ar_SA.UTF-8", null)] // the first one set decides, as for the C library
    [InlineData("", null)]
    public void The_locale_variables_are_read_in_their_order_of_precedence(string variables, string? expected)
    {
        // Turns "LC_ALL=C;LANG=ar_SA.UTF-8" into two name and value pairs. Removing empty entries
        // matters for the "" case: an empty piece would split into one element and pair[1] would
        // throw.
        var values = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        // A variable missing from the dictionary reads as null, which stands for one that is not
        // set.
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => values.GetValueOrDefault(name)));
    }

    [Fact]
    public void Without_English_or_a_match_the_first_locale_is_the_default()
    {
        // Built by hand because NewLocalization would register English, and "de_DE" matches
        // neither of the two locales added here.
        var localization = new LocalizationSystem(new MemoryPreferences()) { SystemLanguageSource = () => "de_DE" };
        localization.AddLocale("Turkish (tr)", "tr");
        localization.AddLocale("Arabic (ar)", "ar");

        Assert.Equal("Turkish (tr)", localization.SelectedLocale!.Name);
        Assert.Same(localization.SelectedLocale, localization.DefaultLocale);
    }

    [Fact]
    public void A_stored_choice_wins_over_the_system_language_at_the_next_start()
    {
        var preferences = new MemoryPreferences();
        var first = NewLocalization(preferences, "ar_SA.UTF-8");
        // Assigning the property writes the locale's code, "tr", to the preferences; the automatic
        // pick does not.
        first.SelectedLocale = first.Locales[1];
        Assert.Equal("tr", preferences.GetString(Key));

        // The new system shares the preferences, so the stored "tr" is weighed against a system
        // language that asks for Arabic.
        var next = NewLocalization(preferences, "ar_SA.UTF-8");
        Assert.Equal("Turkish (tr)", next.SelectedLocale!.Name);

        // A stored code no longer registered counts as no choice.
        preferences.SetString(Key, "fr");
        Assert.Equal("Arabic (ar)", NewLocalization(preferences, "ar_SA.UTF-8").SelectedLocale!.Name);
    }

    [Fact]
    public void A_selection_notifies_once_and_only_when_it_really_changes()
    {
        var localization = NewLocalization(new MemoryPreferences(), null);
        var seen = new List<string>();
        // Records the sort order next to the name; Arabic, added third, shows as 2.
        localization.SelectedLocaleChanged.AddListener(locale => seen.Add($"{locale.Name}#{locale.SortOrder}"));

        localization.SelectedLocale = localization.Locales[0]; // already English by the first pick
        localization.SelectedLocale = localization.Locales[2];
        // The lookup ignores case and returns the Arabic locale that is already selected, so this
        // assignment must add no second entry.
        localization.SelectedLocale = localization.GetLocale("AR")!;

        Assert.Equal(["Arabic (ar)#2"], seen);
    }

    [Fact]
    public void Locales_are_registered_once_and_only_registered_ones_can_be_selected()
    {
        var localization = NewLocalization(new MemoryPreferences(), null);
        // Arabic from another system has the same name and code as the local one, yet is refused:
        // a matching code is not enough to be selectable.
        var stranger = NewLocalization(new MemoryPreferences(), null).Locales[2];

        // "EN" collides with the registered "en", so codes are compared without regard to case.
        Assert.Throws<ArgumentException>(() => localization.AddLocale("English again", "EN"));
        Assert.Throws<ArgumentException>(() => localization.SelectedLocale = stranger);
        // Both refused calls must leave the selection as it was.
        Assert.Equal("English (en)", localization.SelectedLocale!.Name);
    }

    [Theory]
    [InlineData("ar", "New Table", "FREE", "مجاني")]
    [InlineData("en", "New Table", "FREE", "FREE")]
    [InlineData("ar", "New Table", "UPGRADE", "UPGRADE")] // not translated: the English text
    [InlineData("tr", "New Table", "FREE", "FREE")]       // a locale with no entries at all
    [InlineData("ar", "New Table", "Missing", null)]
    [InlineData("ar", "Other Table", "FREE", null)]
    public void An_entry_answers_the_selected_locale_then_English_then_none(string locale, string table, string key, string? expected)
    {
        var localization = NewLocalization(new MemoryPreferences(), null);
        localization.GetOrAddTable("New Table")
            .AddEntry("en", "FREE", "FREE")
            .AddEntry("ar", "FREE", "مجاني")
            .AddEntry("en", "UPGRADE", "UPGRADE");
        // Selected after the entries are added, so the answer must follow the selection in force
        // when the text is asked for.
        localization.SelectedLocale = localization.GetLocale(locale)!;

        Assert.Equal(expected, localization.GetString(new LocalizedString(table, key)));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "TITLE", "Willkommen")] // a language that is no locale here
    [InlineData("de-AT", "TITLE", "Willkommen")]       // the language alone decides
    [InlineData("ja_JP.UTF-8", "TITLE", "Welcome")]    // a language the table lacks: English
    [InlineData("de_DE.UTF-8", "BUTTON", "Settings")]  // an entry the language lacks: English
    [InlineData("C", "TITLE", "Welcome")]
    [InlineData(null, "TITLE", "Welcome")]
    [InlineData("de_DE.UTF-8", "Missing", null)]
    public void A_system_language_entry_answers_the_system_language_then_English_whatever_locale_is_selected(string? system, string key, string? expected)
    {
        var localization = NewLocalization(new MemoryPreferences(), system);
        localization.GetOrAddTable("Screen")
            .AddEntry("en", "TITLE", "Welcome")
            .AddEntry("en", "BUTTON", "Settings")
            .AddEntry("de", "TITLE", "Willkommen")
            .AddEntry("tr", "TITLE", "Hoş geldiniz");
        // Turkish has its own TITLE, so an answer that followed the selected locale would show up
        // as "Hoş geldiniz" in place of the expected text.
        localization.SelectedLocale = localization.GetLocale("tr")!;

        Assert.Equal(expected, localization.GetSystemLanguageString("Screen", key));
        // An unknown table gives null, even for keys that "Screen" has.
        Assert.Null(localization.GetSystemLanguageString("Other Table", key));
    }

    [Fact]
    public void Tables_load_from_json()
    {
        // The system language "ar" selects Arabic, so the plain lookup below needs no explicit
        // selection.
        var localization = NewLocalization(new MemoryPreferences(), "ar");
        localization.LoadTables("""{ "New Table": { "en": { "FREE": "FREE" }, "ar": { "FREE": "مجاني" } } }""");

        Assert.Equal("مجاني", localization.GetString("New Table", "FREE"));
        // Asks the table itself for a given language, which reaches the English text while Arabic
        // is selected.
        Assert.True(localization.GetTable("New Table")!.TryGetEntry("en", "FREE", out string? english));
        Assert.Equal("FREE", english);
    }

    [Theory]
    [InlineData("""{ "T": { "en": { "A": "a" } """)]
    [InlineData("""[]""")]
    [InlineData("""{ "T": { "en": { "A": "a", "B": 5 } } }""")]
    [InlineData("""{ "T": { "en": { "A": "a" }, "ar": "text" } }""")]
    [InlineData("""{ "T": { "en": { "A": "a" }, " ": { "A": "a" } } }""")]
    [InlineData("""{ "T": { "en": { "A": "a\ud800" } } }""")]
    [InlineData("""{ "T": { "en": { "A\udc00": "a" } } }""")]
    public void Json_of_another_shape_is_refused_whole(string json)
    {
        var localization = NewLocalization(new MemoryPreferences(), null);

        Assert.Throws<FormatException>(() => localization.LoadTables(json));
        // Several cases hold a valid "A" entry before the faulty part; finding no table "T" shows
        // that nothing read before the error was kept.
        Assert.Null(localization.GetTable("T"));
    }

    /// <summary>
    /// Tests index Locales by position and expect English as the default, so changing the order or
    /// the set of locales here breaks them.
    /// </summary>
    private static LocalizationSystem NewLocalization(IPreferences preferences, string? systemLanguage)
    {
        var localization = new LocalizationSystem(preferences) { SystemLanguageSource = () => systemLanguage };
        localization.AddLocale("English (en)", "en");
        localization.AddLocale("Turkish (tr)", "tr");
        localization.AddLocale("Arabic (ar)", "ar");
        return localization;
    }
}
