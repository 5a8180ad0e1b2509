/*
 * Checks how SaveManager turns a stored count into the visible stage among its children, and how
 * SaveNewState moves that count on. Build makes a switcher with children named "stage 0" upwards,
 * and a run of one frame starts it. Stages already passed are removed, so the current one is the
 * first child left. A stored count must therefore be in the preferences before the frame runs.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Save;

public class SaveManagerTests
{
    /// <summary>
    /// Columns are children, stage count (0 makes all the children stages), stored count or null
    /// for none, the stage shown, and whether a warning is logged. With 4 children and 2 stages the
    /// last stage is 1, so a stored 8 shows "stage 1".
    /// </summary>
    [Theory]
    [InlineData(4, 0, null, "stage 0", false)]
    [InlineData(4, 0, 2, "stage 2", false)]
    [InlineData(4, 0, 6, "stage 3", true)]
    [InlineData(1, 0, 3, "stage 0", true)]
    [InlineData(4, 0, -2, "stage 0", true)]
    [InlineData(4, 2, 8, "stage 1", true)] // only the first two children are stages; the others stay
    public void Start_removes_the_stages_passed_and_shows_the_current_one_and_a_count_outside_the_stages_the_nearest(int children, int stages, int? stored, string shown, bool warned)
    {
        using var game = new GameFixture();
        if (stored is { } count)
        {
            game.Preferences.SetInt("city.stage", count);
        }

        var switcher = Build(game, children, stages);
        game.Run(0.02f);

        Assert.Equal(shown, switcher.currentObject!.Name);
        Assert.True(switcher.currentObject.ActiveSelf);
        Assert.Equal(shown, switcher.Transform.GetChild(0).GameObject.Name);
        // The digit ending the name equals the number of stages removed: "stage 2" of 4 leaves 2
        // children. This reads one digit, so a case needs at most ten children.
        Assert.Equal(children - int.Parse(shown[^1..], System.Globalization.CultureInfo.InvariantCulture), switcher.Transform.ChildCount);
        var warnings = game.World.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("'city.stage'", w, StringComparison.Ordinal));
        // A count outside the stages is corrected only for display; the stored value stays as it
        // was.
        Assert.Equal(stored ?? 0, game.Preferences.GetInt("city.stage"));
    }

    /// <summary>
    /// With 2 stages among 4 children the first advance reaches stage 1 and the other three change
    /// nothing: 1 stays stored and 3 children remain.
    /// </summary>
    [Theory]
    [InlineData(0, "stage 1,stage 2,stage 3,stage 3", 3)]
    [InlineData(2, "stage 1,stage 1,stage 1,stage 1", 1)]
    public void Each_advance_shows_the_next_stage_until_the_last_which_stays(int stages, string seen, int stored)
    {
        using var game = new GameFixture();
        var switcher = Build(game, 4, stages);
        game.Run(0.02f);
        var shown = new List<string>();

        for (int i = 0; i < 4; i++)
        {
            switcher.SaveNewState();
            // Read before the next frame, so the new stage must be current as soon as SaveNewState
            // returns; the run after it lets the passed one go.
            shown.Add(switcher.currentObject!.Name);
            game.Run(0.02f);
        }

        Assert.Equal(seen, string.Join(",", shown));
        Assert.Equal(stored, game.Preferences.GetInt("city.stage"));
        Assert.Equal(4 - stored, switcher.Transform.ChildCount);
    }

    [Fact]
    public void A_switcher_without_children_does_nothing()
    {
        using var game = new GameFixture();
        var switcher = Build(game, 0);
        game.Run(0.02f);
        Assert.Null(switcher.currentObject);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The id and stage count are set in the spawn callback, before the switcher starts and reads
    /// them. Only "stage 0" begins active, so a later stage must be activated by the switcher.
    /// </summary>
    private static SaveManager Build(GameFixture game, int children, int stages = 0) =>
        game.Spawn<SaveManager>("switcher", switcher =>
        {
            switcher._id = "city.stage";
            switcher._stageCount = stages;
            for (int i = 0; i < children; i++)
            {
                switcher.GameObject.AddChild($"stage {i}").SetActive(i == 0);
            }
        });
}
