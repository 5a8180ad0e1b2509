/*
 * Checks SaveManager, which shows one child stage at a time and keeps the current stage's index in
 * the preferences under its _id. Build makes a switcher with numbered stages, and a first frame
 * lets it start and read the stored index before a test looks at it or advances it.
 */
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Save;

public class SaveManagerTests
{
    /// <summary>
    /// With four stages, a stored 2 removes stages 0 and 1, and a stored 6 is held to the last
    /// index, 3. With one stage, any such value ends at stage 0.
    /// </summary>
    [Theory]
    [InlineData(4, null, "stage 0")]
    [InlineData(4, 2, "stage 2")]
    [InlineData(4, 6, "stage 3")]
    [InlineData(1, 3, "stage 0")]
    public void Start_removes_the_stages_passed_and_shows_the_current_one(int stages, int? stored, string shown)
    {
        using var game = new GameFixture();
        if (stored is { } count)
        {
            game.Preferences.SetInt("city.stage", count);
        }

        var switcher = Build(game, stages);
        game.Run(0.02f);

        Assert.Equal(shown, switcher.currentObject!.Name);
        Assert.True(switcher.currentObject.ActiveSelf);
        // The shown stage being the first child proves that the earlier ones are gone, not just
        // hidden.
        Assert.Equal(shown, switcher.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void Each_advance_shows_the_next_stage_until_the_last_which_stays()
    {
        using var game = new GameFixture();
        var switcher = Build(game, 4);
        game.Run(0.02f);
        var seen = new List<string>();

        // Four advances over three remaining stages: the last one must change neither the stage
        // nor the stored 3.
        for (int i = 0; i < 4; i++)
        {
            switcher.SaveNewState();
            seen.Add(switcher.currentObject!.Name);
            game.Run(0.02f);
        }

        Assert.Equal(["stage 1", "stage 2", "stage 3", "stage 3"], seen);
        Assert.Equal(3, game.Preferences.GetInt("city.stage"));
        Assert.Equal(1, switcher.Transform.ChildCount);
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

    private static SaveManager Build(GameFixture game, int stages) =>
        game.Spawn<SaveManager>("switcher", switcher =>
        {
            switcher._id = "city.stage";
            for (int i = 0; i < stages; i++)
            {
                switcher.GameObject.AddChild($"stage {i}").SetActive(i == 0);
            }
        });
}
