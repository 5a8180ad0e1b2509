/*
 * Drives the shipped loading scene's privacy screen, its do-not-sell switch and the privacy button
 * through a real world with a scripted consent service. The constructor installs the content,
 * loads the scene and steps once, so a test begins with the manager and its screen in place. Tests
 * then change the language, the stored values or the consent status, open the screen or click the
 * button, and read back texts, preferences, opened links and requested forms. Taps go through the
 * input system as a press and a release, so hit testing is covered too.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using TamveroStudio.TamveroLibs.GDPR;

namespace Conquest.Game.Tests.SDKS;

/// <summary>The loading scene's privacy screen, the do-not-sell switch and the privacy button, in the content as shipped.</summary>
public sealed class PrivacyScreenTests : IDisposable
{
    private readonly GameFixture _game = new(remoteValuesApplied: false);
    private readonly StatusConsent _consent = new(ConsentStatus.NotRequired);
    /// <summary>
    /// Read through the delegate set in the constructor, so a test can change the language after
    /// the scene has loaded.
    /// </summary>
    private string? _language = "en_US.UTF-8";

    /// <summary>
    /// The consent service and the language source are set before the content is installed and the
    /// scene loaded, so that nothing in the scene runs against the fixture's defaults.
    /// </summary>
    public PrivacyScreenTests()
    {
        _game.World.Platform.Consent = _consent;
        _game.World.Localization.SystemLanguageSource = () => _language;
        GameContent.Install(_game.World);
        _game.World.Scenes.LoadScene(GameContent.LoadingScene);
        _game.World.Step(0.02f);
    }

    public void Dispose() => _game.Dispose();

    private CustomGdpr Screen => TamveroGdprManager.Instance.customGdpr!;

    private string Terms => GameFixture.Settings.TermsOfUseUrl;

    private string Privacy => GameFixture.Settings.PrivacyPolicyUrl;

    /// <summary>
    /// Columns are language, title, accept caption, switch caption, button caption and description.
    /// Braces mark the two links: the word before the colon picks the address, the rest is the
    /// visible text. The Japanese row expects English, the fallback for a language without texts,
    /// and the trailing space in the Vietnamese button caption is part of the expected value.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Languages => new()
    {
        {
            "de_DE.UTF-8", "Herzlich willkommen!", "AKZEPTIEREN UND FORTFAHREN", "Meine persönlichen Informationen nicht verkaufen/teilen/zielen", "Datenschutzeinstellungen",
            "Indem du auf „Akzeptieren und fortfahren“ tippst, bestätigst du, dass du unsere {terms:Nutzungsbedingungen} und {privacy:Datenschutzerklärung} akzeptierst."
        },
        {
            "ja_JP.UTF-8", "Welcome!", "ACCEPT AND CONTINUE", "Do not sell/share/target my personal information", "Privacy Settings",
            "By tapping Accept and Continue, you are confirming that you reviewed and accepted our {terms:Terms of Use} and {privacy:Privacy Policy}"
        },
        {
            "vi_VN.UTF-8", "Xin chào!", "CHẤP NHẬN VÀ TIẾP TỤC", "Không bán/chia sẻ/nhắm mục tiêu thông tin cá nhân của tôi", "Cài đặt quyền riêng tư ",
            "Bằng cách nhấn vào Chấp nhận và Tiếp tục, bạn xác nhận rằng mình đã xem và chấp nhận {terms:Điều khoản Sử dụng} và {privacy:Chính sách Bảo mật} của chúng tôi."
        },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_screen_and_the_button_speak_the_system_language_with_both_links_coloured(
        string language, string title, string accept, string consent, string button, string description)
    {
        // Set before the button is made and the screen opened; the scene itself was loaded under
        // English, so the texts must be chosen later than that.
        _language = language;
        var caption = PrivacyButton().GetComponentInChildren<Text>()!;

        TamveroGdprManager.OpenCustomGdpr();

        Assert.True(Screen.GameObject.ActiveSelf);
        Assert.Equal(title, Screen.headerText!.Value);
        Assert.Equal(accept, Screen.acceptText!.Value);
        Assert.Equal(consent, Screen.consentText!.Value);
        Assert.Equal(button, caption.Value);
        // Expands the markers to the screen's markup: "{terms:Terms of Use}" becomes a link to the
        // terms address around a colour around "Terms of Use", and the closing brace ends both,
        // colour first.
        string expected = description
            .Replace("{terms:", $"<link=\"{Terms}\"><color=#E54C5D>", StringComparison.Ordinal)
            .Replace("{privacy:", $"<link=\"{Privacy}\"><color=#E54C5D>", StringComparison.Ordinal)
            .Replace("}", "</color></link>", StringComparison.Ordinal);
        Assert.Equal(expected, Screen.descriptionText!.Value);
    }

    [Fact]
    public void The_switch_stores_the_choice_swaps_the_track_and_mirrors_the_knob_and_accept_closes()
    {
        TamveroGdprManager.OpenCustomGdpr();
        var toggle = Screen.GetComponentInChildren<Toggle>()!;
        var track = toggle.GetComponent<Image>()!;
        var knob = toggle.Transform.GetChild(0).GetComponent<RectTransform>()!;
        // The off position is kept as the reference. Negating it later flips both coordinates, so
        // the mirror check holds only while the knob's vertical offset is zero.
        var off = knob.AnchoredPosition;
        Assert.False(toggle.IsOn);
        Assert.True(off.X < 0f, "the knob starts on the left");

        Tap(toggle.GetComponent<Graphic>()!.ScreenRect.Center);
        Assert.Equal(1, _game.Preferences.GetInt(TamveroGdprManager.DO_NOT_SELL_KEY));
        Assert.Equal("switch-on", track.Sprite);
        Assert.Equal(-off, knob.AnchoredPosition);

        // A second tap must bring back all three: the stored 0, the off sprite and the exact first
        // knob position.
        Tap(toggle.GetComponent<Graphic>()!.ScreenRect.Center);
        Assert.Equal(0, _game.Preferences.GetInt(TamveroGdprManager.DO_NOT_SELL_KEY));
        Assert.Equal("switch-off", track.Sprite);
        Assert.Equal(off, knob.AnchoredPosition);

        Tap(Screen.acceptButton!.GetComponent<Graphic>()!.ScreenRect.Center);
        Assert.False(Screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stored_choice_turns_the_switch_on_when_the_screen_first_opens()
    {
        // Stored after the constructor has loaded the scene, so the test passes only if the switch
        // takes its state from the store on opening, not at load.
        _game.Preferences.SetInt(TamveroGdprManager.DO_NOT_SELL_KEY, 1);

        TamveroGdprManager.OpenCustomGdpr();

        var toggle = Screen.GetComponentInChildren<Toggle>()!;
        Assert.True(toggle.IsOn);
        Assert.Equal("switch-on", toggle.GetComponent<Image>()!.Sprite);
        Assert.True(toggle.Transform.GetChild(0).GetComponent<RectTransform>()!.AnchoredPosition.X > 0f);
    }

    [Theory]
    [InlineData(null, null)]
    // An address holding what would end the link markup: it stays one link to one address, the marks escaped.
    [InlineData("https://conquest.example/t\"><link=\"https://evil.example/", "https://conquest.example/t%22%3E%3Clink=%22https://evil.example/")]
    public void A_click_on_a_link_opens_its_address_and_one_beside_both_links_opens_nothing(string? terms, string? termsLink)
    {
        // The address is replaced before the screen opens, since the description with its links is
        // filled in from it then.
        Screen.termsOfUseUrl = terms ?? Terms;
        termsLink ??= Terms;
        TamveroGdprManager.OpenCustomGdpr();
        _game.World.Step(0.02f);
        var description = Screen.descriptionText!;
        // Scans the text's rectangle in steps of 2 from the bottom left and keeps the first point
        // found for a link address, plus the first point in the right half that lies on no link.
        var points = new Dictionary<string, Vector2>();
        Vector2? outside = null;
        var rect = description.ScreenRect;
        for (float y = rect.Bottom; y < rect.Top; y += 2f)
        {
            for (float x = rect.Left; x < rect.Right; x += 2f)
            {
                var at = new Vector2(x, y);
                if (description.FindLinkAt(at) is { } id)
                {
                    points.TryAdd(id, at);
                }
                else if (outside is null && x > rect.Left + (rect.Width / 2f))
                {
                    outside = at;
                }
            }
        }

        var links = (RecordedLinks)_game.World.Platform.Links;
        // The keys must be exactly the two addresses, so markup smuggled in through the terms
        // address would show up as a third link or a different one. Both sides are sorted because
        // the scan order depends on the layout.
        Assert.Equal(new[] { termsLink, Privacy }.Order(), points.Keys.Order());
        // The tap beside the links comes first, while the record is still empty, so an address
        // opened by it can't be mistaken for a later one.
        Tap(outside!.Value);
        Assert.Empty(links.Opened);
        Tap(points[termsLink]);
        Tap(points[Privacy]);
        Assert.Equal([termsLink, Privacy], links.Opened);
        // The displayed text carries no markup, and the odd address of the second case must not
        // leak into it.
        Assert.Equal("By tapping Accept and Continue, you are confirming that you reviewed and accepted our Terms of Use and Privacy Policy", description.DisplayedText);
    }

    /// <summary>
    /// With consent obtained the service's own options form applies and is loaded first if none is
    /// at hand. With consent not required the stored region decides: 1 opens the game's screen, 0
    /// opens nothing. A status of Required opens nothing even with region 1.
    /// </summary>
    public static TheoryData<ConsentStatus, int, bool, string[], bool, bool> Clicks => new()
    {
        // status, stored region, form at hand, forms asked, screen opened, button shown after the ad start-up
        { ConsentStatus.Obtained, -1, true, ["privacy options"], false, true },
        { ConsentStatus.Obtained, -1, false, ["load", "privacy options"], false, true },
        { ConsentStatus.NotRequired, 1, true, [], true, true },
        { ConsentStatus.NotRequired, 0, true, [], false, false },
        { ConsentStatus.Required, 1, true, [], false, false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void The_button_opens_the_screen_that_applies_and_hides_at_the_ad_start_up_when_none_does(
        ConsentStatus status, int region, bool formAtHand, string[] forms, bool opened, bool shown)
    {
        _consent.Status = status;
        _consent.IsConsentFormAvailable = formAtHand;
        _game.Preferences.SetInt(TamveroGdprUtilities.IsCustomGdprRegionKey, region);
        var button = PrivacyButton();
        Assert.True(button.GameObject.ActiveSelf, "visible before the ad start-up");

        // Starts the ad manager directly, without the consent flow; the step lets the button react
        // before its visibility is read.
        TamveroGdprManager.Instance.InitAdManager();
        _game.World.Step(0.02f);
        Assert.Equal(shown, button.GameObject.ActiveSelf);

        // OnClick is called directly, so it also runs on a button that has just been hidden; those
        // rows show that such a click asks for no form and opens no screen.
        button.OnClick();
        Assert.Equal(forms, _consent.Calls);
        Assert.Equal(opened, Screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_form_that_fails_to_load_is_logged_and_nothing_more_happens()
    {
        _consent.Status = ConsentStatus.Obtained;
        _consent.IsConsentFormAvailable = false;
        // StatusConsent hands this error to the load callback at once, on the calling thread.
        _consent.FormError = new ConsentError(3, "no form today");

        PrivacyButton().OnClick();

        // The options form is missing from the calls, so a failed load ends the click there.
        Assert.Equal(["load"], _consent.Calls);
        Assert.Contains(_game.World.Log.Entries, e => e.Message == "Loading consent form with error: no form today");
    }

    /// <summary>A privacy button as the exit dialog has one: a button with a caption below it.</summary>
    private PrivacySettingsButton PrivacyButton()
    {
        var go = _game.World.CreateObject("PrivacySettings");
        // Kept inactive while it is put together, so the privacy button wakes only when its Button
        // and its caption exist.
        go.SetActive(false);
        go.AddComponent<Button>();
        go.AddChild("Label").AddComponent<Text>().Value = "set in the editor";
        var button = go.AddComponent<PrivacySettingsButton>();
        go.SetActive(true);
        return button;
    }

    /// <summary>
    /// Press and release are reported in separate frames, because a world step sees only the state
    /// reported last and a tap needs both.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _game.World.Input.Report(new InputState(true, at, false));
        _game.World.Step(0.02f);
        _game.World.Input.Report(new InputState(false, at, false));
        _game.World.Step(0.02f);
    }
}
