using System.Text;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;
using Conquest.Game.Tests.Upgrade;

namespace Conquest.Game.Tests.Content;

/// <summary>
/// What the player reads, against the font the desktop draws it in, read from the same files with the same
/// metrics: every character the game can show is one the font is loaded with and has, and every label of the
/// panels fits its box and its card, in each language.
/// </summary>
public class InterfaceFontTests
{
    public static TheoryData<string> Languages => [.. GameAssets.Load(GameAssets.DefaultDirectory).Locales.Select(locale => locale.Code)];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_the_game_can_show_is_loaded_into_the_font_and_drawn_by_it(string language)
    {
        var shown = new List<(string Text, string Where)>();
        using (var game = new GameFixture())
        {
            var pilot = Start(game, language);
            bool arabic = LocalizedText.IsArabic(game.World.Localization.SelectedLocale);
            foreach (var (key, text) in TableEntries(game.World.Localization, language))
            {
                shown.Add((arabic ? ArabicShaper.Shape(text) : text, $"the table entry '{key}'"));
            }

            OpenEveryPanel(pilot);
            foreach (var text in AllTexts(pilot.World))
            {
                shown.Add((text.DisplayedText, Path(text)));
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

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_the_panels_fits_its_box_and_its_card(string language)
    {
        using var game = new GameFixture();

        // With an ad ready the panels show their offers too (the revive, the extra-gold game).
        game.Spawn<ReadyAds>("ready ads", ads => ads._isDontDestroy = true);
        var pilot = Start(game, language);
        game.World.EventSystem.TextMeasurer = RealFont.Measurer;
        var panels = OpenEveryPanel(pilot);
        var probe = game.World.CreateObject("probe").AddComponent<Text>();
        var faults = new List<string>();
        foreach (var panel in panels)
        {
            foreach (var text in panel.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var (value, bold) = Shown(text);
                if (value.Length == 0)
                {
                    continue;
                }

                var rect = text.GetComponent<RectTransform>()!.ScreenRect;
                float scale = text.Canvas!.ScaleFactor;
                probe.Value = value;
                probe.Bold = bold;
                probe.FontSize = text.FontSize;
                probe.ShrinkLimit = text.ShrinkLimit;
                probe.WordWrap = text.WordWrap;
                probe.Alignment = text.Alignment;
                probe.VerticalAlignment = text.VerticalAlignment;
                var layout = probe.GetLayout(rect.Width / scale, rect.Height / scale);
                if (!layout.Fits)
                {
                    faults.Add($"{Path(text)} \"{value}\" does not fit its {rect.Width / scale:0} x {rect.Height / scale:0} box at size {layout.FontSize:0.#}");
                }
                else if (text.GameObject.ActiveInHierarchy && Backing(text) is { } card && !Inside(Ink(layout, rect, scale), card.ScreenRect))
                {
                    faults.Add($"{Path(text)} \"{value}\" passes the edge of {Path(card)}");
                }

                if (!OnOpaqueCard(text))
                {
                    faults.Add($"{Path(text)} \"{value}\" lies on no opaque card: what is behind the panel shows through");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The game scene of a first play in <paramref name="language"/>, with the developer's panel.</summary>
    private static Pilot Start(GameFixture game, string language)
    {
        var assets = GameContent.Install(game.World, developerPanel: true);
        int index = game.World.Localization.Locales.ToList().FindIndex(locale => locale.Code == language);
        game.Preferences.SetInt(SettingControl.SELECTED_LANGUAGE_ID, index);
        var pilot = Pilot.Of(game, assets);
        pilot.Reload();
        Assert.Equal(language, game.World.Localization.SelectedLocale!.Code);
        return pilot;
    }

    /// <summary>
    /// Opens the upgrade panel, the market, the settings, the exit dialog, the win and the fail panel; returns
    /// their roots and those of the tutorial, its contact tip and the rate-us prompt.
    /// </summary>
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
        return [Root("UpgradePanel"), Root("Market"), Root("Settings"), Root("ExitDialog"), Root("WinPanel"), Root("FailPanel"), Root("Tutorial"), Root("ContactTip"), Root("RateUs")];
    }

    /// <summary>What a label shows in the selected language: a bound label its entry (shaped and bold in Arabic), any other its value.</summary>
    private static (string Value, bool Bold) Shown(Text text)
    {
        var binding = text.GetComponent<LocalizedTextBinding>();
        if (binding is null)
        {
            return (text.DisplayedText, text.Bold);
        }

        var localization = text.World.Localization;
        string entry = localization.GetString(binding.StringReference!) ?? string.Empty;
        return LocalizedText.IsArabic(localization.SelectedLocale) ? (ArabicShaper.Shape(entry), true) : (entry, text.Bold);
    }

    /// <summary>The picture the label lies on: the nearest image above it (its card, row or button).</summary>
    private static RectTransform? Backing(Text text)
    {
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Image>() is not null)
            {
                return t.GetComponent<RectTransform>();
            }
        }

        return null;
    }

    /// <summary>Whether an opaque picture lies under the label, so that nothing behind the panel shows through it.</summary>
    private static bool OnOpaqueCard(Text text)
    {
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Image>() is { Enabled: true } image && image.Color.A >= 1f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where the laid-out lines are drawn in <paramref name="rect"/>.</summary>
    private static ScreenRect Ink(TextLayout layout, ScreenRect rect, float scale)
    {
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < layout.LineCount; i++)
        {
            var origin = layout.LineOrigin(i, rect, scale);
            left = MathF.Min(left, origin.X);
            right = MathF.Max(right, origin.X + (layout.GetLine(i).Width * scale));
        }

        float top = layout.LineOrigin(0, rect, scale).Y;
        float height = layout.Height * scale;
        return new ScreenRect(left, top - height, right - left, height);
    }

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Top <= outer.Top + 0.5f;

    private static IEnumerable<Text> AllTexts(World world) =>
        world.Scenes.ActiveScene.GetRootObjects().Concat(world.Scenes.KeptScene.GetRootObjects())
            .SelectMany(root => root.GetComponentsInChildren<Text>(includeInactive: true));

    /// <summary>
    /// The entries of every table in <paramref name="language"/>, and those in the languages that are no locale of
    /// the game's (the consent and privacy screens follow the system language over languages of their own).
    /// </summary>
    private static IEnumerable<(string Key, string Text)> TableEntries(LocalizationSystem localization, string language) =>
        from table in ShippedStrings.Tables
        from locale in table.Value
        where locale.Key == language || localization.GetLocale(locale.Key) is null
        from entry in locale.Value
        select ($"{table.Key}/{locale.Key}/{entry.Key}", entry.Value);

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
