/*
 * Drives the settings panel and the frame rate options in a bare world, without loading a scene.
 * The constructor sets up three locales and a Turkish system language before anything is spawned.
 * The controls take up the stored language, sound and frame rate when they are created, so a test
 * writes its preferences first, then spawns through Settings or Option, then presses buttons.
 * Results are compared on both sides: what the store holds and what the world, the mixer or the
 * widgets show.
 */
using Conquest.Engine;

namespace Conquest.Game.Tests.UI;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so world, store and mixer are
    /// not shared between cases.
    /// </summary>
    private readonly GameFixture _game = new();
    private readonly AudioMixer _mixer = new("Mixer", SettingControl.SfxParameter);

    public SettingsTests()
    {
        var localization = _game.World.Localization;
        localization.SystemLanguageSource = () => "tr_TR.UTF-8";
        // The order of adding gives the index that is stored: English 0, Turkish 1, Arabic 2.
        localization.AddLocale("English (en)", "en");
        localization.AddLocale("Turkish (tr)", "tr");
        localization.AddLocale("Arabic (ar)", "ar");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Columns: stored index, step forward or back, expected index, expected code. Forward from 2
    /// wraps to 0 and back from 0 wraps to 2. Without a stored index the step starts at Turkish, 1,
    /// and so gives 2 or 0.
    /// </summary>
    public static TheoryData<int?, bool, int, string> Steps => new()
    {
        { 2, true, 0, "en" },
        { 0, false, 2, "ar" },
        { null, true, 2, "ar" }, // no stored index: the step starts from the selected locale (Turkish, the system's)
        { null, false, 0, "en" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Stepping_wraps_round_the_three_languages_and_selects_the_stored_index(int? stored, bool next, int index, string code)
    {
        // A null leaves the key absent, which is not the same as a stored 0: stepping back gives
        // Arabic from a stored 0 but English from an absent key.
        if (stored is int value)
        {
            _game.Preferences.SetInt(SettingControl.SELECTED_LANGUAGE_ID, value);
        }

        var settings = Settings();
        if (next)
        {
            settings.NextLanguage();
        }
        else
        {
            settings.PreviousLanguage();
        }

        Assert.Equal(index, _game.Preferences.GetInt(SettingControl.SELECTED_LANGUAGE_ID));
        Assert.Equal(code, _game.World.Localization.SelectedLocale!.Code);
    }

    [Fact]
    public void A_stored_index_outside_the_list_leaves_the_language_with_one_warning()
    {
        // The last valid index is 2. The locale stays the one chosen from the system language, and
        // the warning has to name both the bad value and its key.
        _game.Preferences.SetInt(SettingControl.SELECTED_LANGUAGE_ID, 7);

        Settings();

        Assert.Equal("tr", _game.World.Localization.SelectedLocale!.Code);
        var warning = Assert.Single(_game.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("7", warning.Message, StringComparison.Ordinal);
        Assert.Contains(SettingControl.SELECTED_LANGUAGE_ID, warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stored number is a mixer level in decibels: 0 is on, -80 is off. A stored -20 is brought
    /// to -80 in the mixer and written back to the store; an absent key means on.
    /// </summary>
    [Theory]
    [InlineData(-80f, -80f, true)]
    [InlineData(-20f, -80f, true)] // any other non-zero value counts as off
    [InlineData(null, 0f, false)]
    public void Sound_is_taken_up_from_the_store_at_creation(float? stored, float decibels, bool off)
    {
        if (stored is float value)
        {
            _game.Preferences.SetFloat(SettingControl.SfxKey, value);
        }

        var settings = Settings();

        Assert.True(_mixer.GetFloat(SettingControl.SfxParameter, out float mixed));
        Assert.Equal(decibels, mixed);
        Assert.Equal(decibels, _game.Preferences.GetFloat(SettingControl.SfxKey));
        // The button in _soundEnabledButton is the one visible while the sound is off, and the
        // other while it is on. Swapping them would show the wrong state.
        Assert.Equal(off, settings._soundEnabledButton!.GameObject.ActiveSelf);
        Assert.Equal(!off, settings._soundDisabledButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_pauses_and_closing_resumes_even_what_something_else_paused()
    {
        var settings = Settings();
        settings._settingButton!.OnClick.Invoke();
        Assert.Equal(0f, _game.World.Time.TimeScale);
        // The panel is shown by its canvas group and not by activating its object. Raycasts are
        // checked along with alpha because a transparent group that still blocks them would
        // swallow presses meant for the game.
        Assert.Equal(1f, settings._canvasGroup!.Alpha);
        Assert.True(settings._canvasGroup.BlocksRaycasts);
        Assert.True(settings._image!.Enabled);

        settings._exitButton!.OnClick.Invoke();
        Assert.Equal(1f, _game.World.Time.TimeScale);
        Assert.Equal(0f, settings._canvasGroup.Alpha);
        Assert.False(settings._canvasGroup.BlocksRaycasts);

        // The panel is already closed here. ClosePanel sets the scale to 1 outright and does not
        // restore an earlier value, so it also lifts a pause it did not make.
        _game.World.Time.TimeScale = 0f;
        settings.ClosePanel();
        Assert.Equal(1f, _game.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(60, 60, 60)]
    [InlineData(45, -1, 0)]  // in range but no option: nothing is marked
    [InlineData(500, -1, 0)] // outside 15..240: no choice
    public void The_option_matching_the_stored_rate_is_marked_and_pressing_another_swaps_the_marks(int stored, int target, int marked)
    {
        // Must be stored before the options are spawned, as each compares its own rate with it on
        // creation. The target stays at -1 for 45 as well, since neither option carries that rate.
        _game.Preferences.SetInt(RemoteConfigManager.FrameRateKey, stored);
        var thirty = Option(30);
        var sixty = Option(60);

        Assert.Equal(target, _game.World.Time.TargetFrameRate);
        Assert.Equal(marked == 60 ? "on" : "off", sixty._image!.Sprite);
        Assert.Equal("off", thirty._image!.Sprite);

        // Pressing one option has to reach the other: in the 60 case the mark moves from sixty to
        // thirty. In the other two cases the press replaces the unusable stored rate with 30.
        thirty._button!.OnClick.Invoke();

        Assert.Equal(30, _game.World.Time.TargetFrameRate);
        Assert.Equal(30, _game.Preferences.GetInt(RemoteConfigManager.FrameRateKey));
        Assert.Equal(("on", "off"), (thirty._image.Sprite, sixty._image.Sprite));
    }

    private FrameRateControl Option(int rate) => _game.Spawn<FrameRateControl>("fps " + rate, option =>
    {
        // The button is added but not assigned; the control fills _button itself, so the component
        // has to be present before the control is created.
        option.GameObject.AddComponent<Button>();
        option._frameRate = rate;
        option._image = option.GameObject.AddComponent<Image>();
        option._SpriteOn = "on";
        option._spriteOff = "off";
    });

    private SettingControl Settings() => _game.Spawn<SettingControl>("settings", settings =>
    {
        // These buttons become children of the settings object, while the gear that opens the
        // panel stands apart from it.
        Button Part(string name) => _game.World.CreateObject(name, settings.Transform).AddComponent<Button>();
        settings._soundEnabledButton = Part("sound on");
        settings._soundDisabledButton = Part("sound off");
        settings._vibrationEnabledButton = Part("vibration on");
        settings._vibrationDisabledButton = Part("vibration off");
        settings._nextLanguage = Part("next");
        settings._previousLanguage = Part("previous");
        settings._exitButton = Part("close");
        settings._settingButton = _game.World.CreateObject("gear").AddComponent<Button>();
        settings._canvasGroup = settings.GameObject.AddComponent<CanvasGroup>();
        settings._image = settings.GameObject.AddComponent<Image>();
        // The same mixer instance the tests read back from.
        settings._audioMixer = _mixer;
    });
}
