/*
 * Plays one whole conquest in the installed game scene, from the first city's attack zone to the
 * blended ground of the second. The test only places the soldier's body; opening, shooting,
 * winning and capturing come from the running game, and listeners write each stage into one list.
 * RunUntil waits for a stage before the next move, so the order of the moves matters: the flag is
 * approached only after the win.
 */
using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Cities;

public class ConquestTests
{
    [Fact]
    public void The_soldier_opens_the_next_city_from_the_attack_zone_shoots_its_enemies_takes_its_flag_and_the_city_is_conquered()
    {
        using var game = new GameFixture();
        game.SkipFirstPlay();
        GameContent.Install(game.World);
        game.World.Scenes.LoadScene(GameContent.GameScene);
        game.Run(3f); // the parachute lands
        var roots = game.World.Scenes.ActiveScene.GetRootObjects();
        var soldier = roots.Single(o => o.Name == "Soldier");
        var body = soldier.GetComponent<Rigidbody>()!;
        var levels = LevelManager.instance!;
        var home = BaseControl.instance!;
        float homeHealth = home._currentHealth;
        var events = new List<string>();
        EventManager.OnStartNextLevel.AddListener(() => events.Add("opened"));
        EventManager.OnWin.AddListener(() => events.Add("won"));
        EventManager.OnTakeFlag.AddListener(() => events.Add("taken"));
        EventManager.OnCompleteLevel.AddListener(() => events.Add("completed"));

        // In the starting city's attack zone until the next city opens.
        var zone = levels.Transform.GetChild(0).GetComponent<CityControl>()!.flag!.GetComponent<Flag>()!._attackCanvas!;
        body.Position = zone.Transform.Position;
        RunUntil(game, () => events.Contains("opened"), 3f);
        var texas = levels.currentCity!;
        Assert.Equal("Texas", texas.Name);
        // Without this check a city with no enemies could be won with no fight at all, and the
        // later checks would prove little.
        Assert.True(LevelProgressManager.instance!.enemyCount > 0);

        // Beside the path inside the city: its enemies pass within the selected gun's range.
        body.Position = texas.Transform.Position + new Vector3(4f, 0f, -18f);
        // The limit is game time, not real time, and is generous because the enemies have to walk
        // into range first.
        RunUntil(game, () => events.Contains("won"), 60f);
        // Every kill was a shot: no enemy reached the soldier or the home base.
        Assert.DoesNotContain(game.EventNames, n => n.StartsWith("Player_Collision_", StringComparison.Ordinal));
        Assert.Equal(homeHealth, home._currentHealth);

        var flag = texas.flag!;
        body.Position = flag.Transform.Position;
        RunUntil(game, () => events.Contains("completed"), 3f);
        // The ground takes about 2.5 s to blend and starts at the capture, some 2 s before
        // completion, so one more second carries it to the end.
        game.Run(1f);

        // Comparing the whole list proves the order and also that no stage was announced twice.
        Assert.Equal(["opened", "won", "taken", "completed"], events);
        Assert.Equal(1, game.Preferences.GetInt(LevelManager.LevelKey));
        var ground = texas.winGroundControl!._material[0];
        Assert.True(ground.GetFloat(WinGroundControl.BlendProperty) >= 1f);
        Assert.Equal(ground.BlendColor, ground.DisplayColor);
        Assert.NotNull(levels.Transform.GetChild(2).GetComponent<CityControl>()); // the city after next comes in
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Steps the world by 0.02 s until the condition holds, so 3 s allows about 150 steps. A
    /// condition that already holds costs no step, and the final assertion asks again, so success
    /// on the last step still counts.
    /// </summary>
    private static void RunUntil(GameFixture game, Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds && !done(); t += 0.02f)
        {
            game.World.Step(0.02f);
        }

        Assert.True(done(), $"not within {seconds} s");
    }
}
