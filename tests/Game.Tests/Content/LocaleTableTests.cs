using Conquest.Content;
using Conquest.Engine;

namespace Conquest.Game.Tests.Content;

/// <summary>The shipped locales, against the string tables that speak them and the language choices stored by their place.</summary>
public class LocaleTableTests
{
    /// <summary>
    /// A text missing from a language shows the English one instead, unnoticed. The game's table speaks exactly
    /// the game's locales; the consent and privacy screens' tables speak the system languages they have, English
    /// among them, which every other language falls back to.
    /// </summary>
    [Fact]
    public void Every_locale_has_every_text_of_every_table()
    {
        var locales = GameAssets.Load(GameAssets.DefaultDirectory).Locales.Select(locale => locale.Code).ToList();
        var faults = new List<string>();
        foreach (var (table, byLocale) in ShippedStrings.Tables)
        {
            var codes = table == LocalizedText.Table ? locales : [.. byLocale.Keys.Append(LocalizationSystem.DefaultLanguage).Distinct()];
            var keys = byLocale.Values.SelectMany(entries => entries.Keys).ToHashSet();
            faults.AddRange(
                from code in codes
                from key in keys
                where !(byLocale.TryGetValue(code, out var entries) && entries.ContainsKey(key))
                select $"'{table}' has no '{key}' in '{code}'");
            faults.AddRange(byLocale.Keys.Except(codes).Select(code => $"'{table}' has texts in '{code}', which is no locale's code"));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The settings store the chosen language as its place in the list, so a stored choice keeps its language
    /// only while the locales that shipped keep their places: a new locale is appended, never inserted.
    /// </summary>
    [Fact]
    public void The_locales_that_shipped_keep_their_places()
    {
        using var game = new GameFixture();
        GameContent.Install(game.World);

        Assert.Equal(["en", "tr", "ar"], game.World.Localization.Locales.Take(3).Select(locale => locale.Code));
    }
}
