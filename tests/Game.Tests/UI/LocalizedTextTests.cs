/*
 * Checks how the selected locale decides a label's text, font and Arabic shaping. The tests go
 * from the static LocalizedText.Apply, through a label bound to a table key, to the game's loading
 * screen. AddLocales sets up the locales in a chosen order, which matters because the font is
 * picked by the locale's position. BoundLabel then assembles a label with its binding and shaping
 * component. Expected Arabic text is computed with ArabicShaper, so the tests check when and with
 * which options shaping happens.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.UI;

public class LocalizedTextTests
{
    /// <summary>
    /// The position in _fonts matches the order in which AddLocales adds its locales: English 0,
    /// Turkish 1, German 2, Arabic 3. A position past the end falls back to the default font.
    /// </summary>
    private static readonly FontData Fonts = new()
    {
        Name = "FontData",
        _defaultFont = new FontAsset("Default"),
        _fonts = [new FontAsset("Latin"), new FontAsset("Turkish"), new FontAsset("German"), new FontAsset("Arabic")],
    };

    /// <summary>
    /// Font and shaping follow separate rules. The lower-case name in the third row still gets the
    /// Arabic font at position 3, but it does not match the locale name exactly and is not shaped.
    /// In the last row position 5 is outside the four fonts, yet the text is shaped.
    /// </summary>
    [Theory]
    [InlineData("Arabic (ar)", "ar", 3, "Arabic", true)]
    [InlineData("English (en)", "en", 0, "Latin", false)]
    [InlineData("arabic (ar)", "ar", 3, "Arabic", false)]
    [InlineData("Arabic (ar)", "ar", 5, "Default", true)]
    public void The_rule_picks_the_locale_font_and_shapes_only_for_the_arabic_locale(string localeName, string code, int place, string font, bool shaped)
    {
        using var game = new GameFixture();
        var locale = AddLocales(game.World, (place, localeName, code));
        game.World.Localization.SelectedLocale = locale;
        var label = game.World.CreateObject("label").AddComponent<Text>();

        LocalizedText.Apply(label, "مرحبا 12", Fonts);

        Assert.Equal(font, label.Font!.Name);
        // Bold goes together with shaping and not with the font, as the rows where the two differ
        // show.
        Assert.Equal(shaped, label.Bold);
        Assert.Equal(shaped ? ArabicShaper.Shape("مرحبا 12") : "مرحبا 12", label.Value);
        Assert.Contains(game.World.Log.Entries, e => e.Message == (shaped ? "Arabic" : "Not Arabic"));
    }

    [Fact]
    public void A_missing_entry_leaves_the_label_empty_and_without_font_data_the_font_stays()
    {
        using var game = new GameFixture();
        AddLocales(game.World);
        var label = game.World.CreateObject("label").AddComponent<Text>();
        // Font and text get recognizable values first, so the assertions can tell a cleared text
        // from an untouched one and a kept font from a replaced one.
        label.Font = new FontAsset("Kept");
        label.Value = "old";

        LocalizedText.Apply(label, LocalizedText.Entry(game.World, "NO SUCH KEY"), fontData: null);

        Assert.Equal(string.Empty, label.Value);
        Assert.Equal("Kept", label.Font.Name);
    }

    [Fact]
    public void A_bound_label_follows_the_locale_from_arabic_back_to_english()
    {
        using var game = new GameFixture();
        var arabic = AddLocales(game.World);
        game.World.Localization.GetOrAddTable(LocalizedText.Table).AddEntry("en", "FREE", "FREE").AddEntry("ar", "FREE", "مجاني");
        // The binding is never handed the fonts, so it has to find them under this resource name.
        game.World.Resources.Register(FontData.ResourceName, Fonts);
        var label = BoundLabel(game, "FREE", fix => { });
        game.Run(0.02f);
        Assert.Equal("FREE", label.Value);
        Assert.False(label.Bold);

        // Assigning the locale restyles the label at once, and no step runs before the assertions.
        game.World.Localization.SelectedLocale = arabic;
        Assert.Equal(ArabicShaper.Shape("مجاني"), label.Value);
        Assert.True(label.Bold);
        Assert.Equal("Arabic", label.Font!.Name);

        // The way back has to undo everything: raw text, normal weight and the Latin font, with
        // nothing left over from the Arabic state.
        game.World.Localization.SelectedLocale = game.World.Localization.GetLocale("en");
        Assert.Equal("FREE", label.Value);
        Assert.False(label.Bold);
        Assert.Equal("Latin", label.Font!.Name);
    }

    /// <summary>
    /// The escaped characters are the Arabic-Indic digits one and two, which replace 12 when
    /// useHinduNumbers is set.
    /// </summary>
    [Theory]
    [InlineData(true, true, "\u0661\u0662")]
    [InlineData(false, true, "12")]
    public void The_component_shapes_with_its_own_options(bool hindu, bool diacritics, string digits)
    {
        using var game = new GameFixture();
        var arabic = AddLocales(game.World);
        game.World.Localization.SelectedLocale = arabic;
        game.World.Localization.GetOrAddTable(LocalizedText.Table).AddEntry("ar", "PRICE", "سِعر 12");
        var label = BoundLabel(game, "PRICE", fix =>
        {
            fix.useHinduNumbers = hindu;
            fix.showTashkeel = diacritics;
        });
        game.Run(0.02f);

        Assert.Contains(digits, label.Value, StringComparison.Ordinal);
        Assert.Equal(ArabicShaper.Shape("سِعر 12", diacritics, hindu), label.Value);

        // A second label on the same key with other options: U+0650 is the vowel mark in the
        // stored word, and it must be gone when showTashkeel is off.
        var plain = BoundLabel(game, "PRICE", fix => fix.showTashkeel = false);
        game.Run(0.02f);
        Assert.DoesNotContain('\u0650', plain.Value);
    }

    [Fact]
    public void The_loading_screen_shows_its_text_shaped_in_its_first_frame()
    {
        using var game = new GameFixture();
        Conquest.Content.GameContent.Install(game.World);
        // The locale is selected before the scene loads, so the text has to be Arabic from the
        // first build and not through a later locale change.
        game.World.Localization.SelectedLocale = game.World.Localization.GetLocale("ar");
        game.World.Scenes.LoadScene(Conquest.Content.GameContent.LoadingScene);
        game.World.Step(0.02f); // built at the end of this frame, and drawn before its starts

        var label = game.World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<Text>()).Single(t => t is not null)!;
        // The raw text comes from the installed table, so the test keeps working when the wording
        // changes.
        Assert.True(game.World.Localization.GetOrAddTable(LocalizedText.Table).TryGetEntry("ar", "LOADING", out var raw));
        Assert.Equal(ArabicShaper.Shape(raw), label.Value);
        Assert.True(label.Bold);

        game.World.Step(0.02f);
        Assert.Equal(ArabicShaper.Shape(raw), label.Value); // the start styles it again, and it stays right
    }

    /// <summary>English, Turkish, German and Arabic in that order, unless <paramref name="arabicAt"/> moves the Arabic one; returns it.</summary>
    private static Locale AddLocales(World world, (int Place, string Name, string Code)? arabicAt = null)
    {
        var (place, name, code) = arabicAt ?? (3, LocalizedText.ArabicLocale, "ar");
        var localization = world.Localization;
        // Pins the system language, so the result does not depend on the machine that runs the
        // tests.
        localization.SystemLanguageSource = () => "en";
        var others = new List<(string, string)> { ("English (en)", "en"), ("Turkish (tr)", "tr"), ("German (de)", "de"), ("Czech (cs)", "cs"), ("Polish (pl)", "pl") };
        // Drops the language being placed, so no code is added twice. With English at place 0 the
        // result is English, Turkish, German.
        others.RemoveAll(o => o.Item2 == code);
        Locale? target = null;
        // Runs at least to index 2 and otherwise up to the requested place. Place 5 for Arabic
        // uses up all five other languages first; a higher place would find the list empty and
        // throw.
        for (int i = 0; i <= Math.Max(place, 2); i++)
        {
            if (i == place)
            {
                target = localization.AddLocale(name, code);
            }
            else
            {
                var (otherName, otherCode) = others[0];
                others.RemoveAt(0);
                localization.AddLocale(otherName, otherCode);
            }
        }

        return target!;
    }

    private static Text BoundLabel(GameFixture game, string key, Action<FixArabic3DText> configure)
    {
        var go = game.World.CreateObject("label " + key);
        // Inactive until the key and the shaping options are set, so the components wake with
        // their final values. Callers run a frame afterwards before they read the label.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        go.AddComponent<LocalizedTextBinding>().StringReference = new LocalizedString(LocalizedText.Table, key);
        configure(go.AddComponent<FixArabic3DText>());
        go.SetActive(true);
        return label;
    }
}
