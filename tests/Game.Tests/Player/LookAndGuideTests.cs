/*
 * Checks two visual helpers of the player: the look that UpdateController picks from a stored
 * count, and the line drawn to a navigation target. The look tests share Looks, which spawns a
 * controller with numbered children. The guide test uses the complete soldier from SoldierRig.
 * Both act through events and then read the resulting objects.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

public class LookAndGuideTests
{
    /// <summary>
    /// Four looks have indexes 0 to 3, so a stored 9 is held at the last one, "look 3", instead of
    /// running past the children.
    /// </summary>
    [Theory]
    [InlineData(0, "look 0")]
    [InlineData(2, "look 2")]
    [InlineData(9, "look 3")]
    public void A_stored_count_shows_the_original_child_of_that_count(int stored, string shown)
    {
        using var game = new GameFixture();
        game.Preferences.SetInt("soldier.look", stored);
        var looks = Looks(game, 4, out _);
        game.Run(0.02f);
        Assert.Equal(shown, looks._currentObject!.Name);
    }

    [Fact]
    public void Each_listed_level_up_advances_the_look_and_count_n_stays_child_n()
    {
        using var game = new GameFixture();
        var looks = Looks(game, 4, out var player);
        game.Run(0.02f);

        player.Level = 2;
        // The event argument is not what gets matched with the list: the second event carries 2,
        // which is listed, yet nothing advances because Level is then 3.
        player.onPlayerLevelUpdate.Invoke(1);
        game.Run(0.02f);
        Assert.Equal("look 1", looks._currentObject!.Name);
        player.Level = 3;
        player.onPlayerLevelUpdate.Invoke(2);
        Assert.Equal("look 1", looks._currentObject.Name); // 3 is not a listed level
        Assert.Equal(1, game.Preferences.GetInt("soldier.look"));
    }

    [Fact]
    public void A_single_look_never_listens_for_level_ups()
    {
        using var game = new GameFixture();
        Looks(game, 1, out var player);
        game.Run(0.02f);
        Assert.Equal(0, player.onPlayerLevelUpdate.ListenerCount);
    }

    [Fact]
    public void The_guide_line_runs_from_the_soldier_to_its_target_until_it_is_gone()
    {
        using var game = new GameFixture();
        var rig = SoldierRig.Build(game);
        var line = rig.Soldier.GetComponent<LineRenderer>()!;
        var navigation = rig.Soldier.GetComponent<Navigation>()!;
        navigation.CloseNav(); // nothing started: nothing happens
        var flag = game.World.CreateObject("flag");
        flag.Transform.Position = new Vector3(5f, 2f, 20f);

        EventManager.OnShowNavigation.Invoke(flag);
        game.World.Step(0.02f);
        Assert.True(line.Enabled);
        // Point 0 is the target end, flattened to the soldier's height: the flag's own Y of 2 is
        // dropped.
        Assert.Equal(new Vector3(5f, rig.Soldier.Transform.Position.Y, 20f), line.GetPosition(0));

        game.World.Destroy(flag);
        game.World.StepSeconds(0.04f, 0.02f);
        Assert.False(line.Enabled);
    }

    private static UpdateController Looks(GameFixture game, int stages, out PlayerData player)
    {
        // The lambda below needs this local because C# does not let a lambda capture an out
        // parameter.
        var data = new PlayerData { Name = "Hero", levelDatas = [new PlayerLevelDatas { health = 1, needRank = 1 }] };
        player = data;
        return game.Spawn<UpdateController>("looks", looks =>
        {
            looks._id = "soldier.look";
            looks._playerData = data;
            looks._upgradeLevels = [2, 5];
            for (int i = 0; i < stages; i++)
            {
                // Name and child index agree, so a test can read the count from the shown name.
                looks.GameObject.AddChild($"look {i}").SetActive(false);
            }
        });
    }
}
