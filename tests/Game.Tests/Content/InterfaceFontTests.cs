using System.Text;
using System.Text.Json;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.Tests.Content;

/// <summary>
/// What the player reads, against the font the desktop draws it in, read from the same files with the same
/// metrics: every character the game can show, in each language, is one the font is loaded with and has.
/// </summary>
public class InterfaceFontTests
{
    public static TheoryData<string> Languages => new() { "en", "tr", "ar" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_the_game_can_show_is_loaded_into_the_font_and_drawn_by_it(string language)
    {
        var shown = new List<(string Text, string Where)>();
        foreach (var (key, text) in TableEntries(language))
        {
            shown.Add((language == "ar" ? ArabicShaper.Shape(text) : text, $"the string table's '{key}'"));
        }

        using (var game = new GameFixture())
        {
            var pilot = Start(game, language);
            OpenEveryPanel(pilot);
            foreach (var text in AllTexts(pilot.World))
            {
                shown.Add((text.DisplayedText, Path(text)));
            }

            var rich = game.World.CreateObject("rich").AddComponent<Text>();
            foreach (var row in CustomGdprTexts.All)
            {
                foreach (string text in new[] { row.Title, row.Accept, row.Consent, row.PrivacyButton, row.Description("https://a", "https://b") })
                {
                    rich.Value = text;
                    shown.Add((rich.DisplayedText, "the privacy screen"));
                }
            }
        }

        var loaded = InterfaceFont.Codepoints().ToHashSet();
        var fonts = new[] { RealFont.Regular, RealFont.Bold };
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (text, where) in shown)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsControl(rune))
                {
                    continue;
                }

                string name = $"U+{rune.Value:X4} '{rune}' in {where}";
                if (!loaded.Contains(rune.Value))
                {
                    faults.Add(name + ": not among the characters loaded into the font");
                }
                else if (!fonts.All(font => font.HasGlyph(rune.Value)))
                {
                    faults.Add(name + ": not in the font file");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The game scene in <paramref name="language"/>, with the developer's panel.</summary>
    private static Pilot Start(GameFixture game, string language)
    {
        game.SkipFirstPlay();
        var assets = GameContent.Install(game.World, developerPanel: true);
        int index = game.World.Localization.Locales.ToList().FindIndex(locale => locale.Code == language);
        game.Preferences.SetInt(SettingControl.SELECTED_LANGUAGE_ID, index);
        var pilot = Pilot.Of(game, assets);
        pilot.Reload();
        Assert.Equal(language, game.World.Localization.SelectedLocale!.Code);
        return pilot;
    }

    /// <summary>Opens the upgrade panel, the market, the settings, the exit dialog, the win and the fail panel, so their texts are filled; returns their roots.</summary>
    private static List<GameObject> OpenEveryPanel(Pilot pilot)
    {
        var roots = pilot.World.Scenes.ActiveScene.GetRootObjects();
        GameObject Root(string name) => roots.Single(o => o.Name == name);

        BackKeyManager.Required.OpenExitUI();
        Root("UpgradePanel").GetComponent<UpgradeCharacterPanel>()!.OpenPanel();
        EventManager.OnOpenStore.Invoke("MarketButton");
        Root("Settings").GetComponent<SettingControl>()!.OpenPanel();
        EventManager.OnShowWinPanel.Invoke();
        EventManager.OnFail.Invoke();
        pilot.Game.Run(3f);
        return [Root("UpgradePanel"), Root("Market"), Root("Settings"), Root("ExitDialog"), Root("WinPanel"), Root("FailPanel")];
    }

    private static IEnumerable<Text> AllTexts(World world) =>
        world.Scenes.ActiveScene.GetRootObjects().Concat(world.Scenes.KeptScene.GetRootObjects())
            .SelectMany(root => root.GetComponentsInChildren<Text>(includeInactive: true));

    private static IEnumerable<(string Key, string Text)> TableEntries(string language)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(GameAssets.DefaultDirectory, "strings.json")));
        return json.RootElement.EnumerateObject()
            .SelectMany(table => table.Value.GetProperty(language).EnumerateObject().Select(entry => (entry.Name, entry.Value.GetString()!)))
            .ToList();
    }

    private static string Path(Component component)
    {
        var names = new List<string>();
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
