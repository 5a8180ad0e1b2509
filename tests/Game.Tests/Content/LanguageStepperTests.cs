/*
 * Drives the settings panel's two language buttons in a running game, checking where they sit,
 * which way their arrows point and which locale each tap selects.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game.Tests.EndToEnd;

namespace Conquest.Game.Tests.Content;

public class LanguageStepperTests
{
    [Theory]
    [InlineData(0, "en", "ar", "tr")]
    [InlineData(1, "tr", "en", "ar")]
    [InlineData(2, "ar", "tr", "en")]
    public void The_left_arrow_points_left_and_steps_back_and_the_right_one_points_right_and_steps_on(int index, string language, string back, string on)
    {
        using var game = new GameFixture();
        // The choice is stored before the game starts, so that start-up selects the locale at that
        // place.
        game.Preferences.SetInt(SettingControl.SELECTED_LANGUAGE_ID, index);
        var pilot = Pilot.Start(game);
        Assert.Equal(language, game.World.Localization.SelectedLocale!.Code);
        var settings = ConquestLoopTests.Find<SettingControl>(pilot);
        pilot.Tap(settings._settingButton!);

        var (left, right) = (settings._previousLanguage!, settings._nextLanguage!);
        Assert.True(Rect(left).Right < Rect(right).X, "the step back is the left one");
        Assert.Equal((-1f, 0f), Pointing(left));
        Assert.Equal((1f, 0f), Pointing(right));

        pilot.Tap(left);
        Assert.Equal(back, game.World.Localization.SelectedLocale!.Code);
        // Two taps undo the step back and go one further: from en, left wraps round to ar, then
        // right gives en and tr.
        pilot.Tap(right);
        pilot.Tap(right);
        Assert.Equal(on, game.World.Localization.SelectedLocale!.Code);
    }

    /// <summary>Where the button's arrow points on the screen, rounded to whole units.</summary>
    private static (float X, float Y) Pointing(Button button)
    {
        var arrow = button.GetComponentsInChildren<Image>().Single(i => i.Sprite == "arrow");
        // The arrow picture counts as pointing up when unrotated, so turning the up axis gives its
        // direction; rounding removes the small error of a quarter turn.
        var tip = Vector3.Transform(Vector3.UnitY, arrow.Transform.Rotation);
        return (MathF.Round(tip.X), MathF.Round(tip.Y));
    }

    private static ScreenRect Rect(Component component) => component.GetComponent<RectTransform>()!.ScreenRect;
}
