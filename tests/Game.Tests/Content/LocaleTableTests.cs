using Conquest.Content;

namespace Conquest.Game.Tests.Content;

/// <summary>The shipped locales, against the language choices stored by their place.</summary>
public class LocaleTableTests
{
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
