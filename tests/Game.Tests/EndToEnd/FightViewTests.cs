using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.EndToEnd;

public class FightViewTests
{
    [Fact]
    public void Once_Nevadas_path_wave_has_fallen_the_arrow_points_steadily_at_an_enemy_still_standing()
    {
        using var game = new GameFixture(ConquestLoopTests.CitiesWon(1));
        var pilot = Pilot.Start(game);
        ConquestLoopTests.OpenNext(pilot, 2);
        var tracker = EnemyManager.Required;
        var arrow = tracker._navigation!;
        var waves = pilot.Levels.currentCity!.GetComponentsInChildren<SpawnEnemy>(includeInactive: true);

        // The enemy of the wave the arrow points at falls, one after another, until the barracks has sent its last.
        pilot.RunUntil(
            () =>
            {
                if (tracker._enemies.FirstOrDefault(e => e.GameObject == arrow._target) is { } pointed)
                {
                    pointed.TakeDamage(float.MaxValue);
                }

                return waves.All(w => !w.Enabled) && tracker._enemies.Count == 0 && !Walking(game).Any();
            },
            60f,
            "Nevada's path wave falls");
        game.Run(EnemyManager.OrderSeconds + 0.1f);

        var target = arrow._target;
        var enemy = target?.GetComponent<EnemyBase>();
        Assert.True(enemy is FreeEnemy or Prison, $"the arrow points at a camp's chaser or the prison, not at {target?.Name ?? "nothing"}");
        Assert.False(enemy!.isDead);
        Assert.True(enemy.IsActiveAndEnabled);

        // Five seconds of walking along the city's wall, out of everyone's reach: the arrow keeps its target and,
        // while the target is out of the view, stands on its side of the screen.
        var screen = new Vector2(game.World.Screen.Width, game.World.Screen.Height) / 2f;
        var camera = game.World.Cameras.Main!;
        float walked = 0f;
        var drawn = arrow._navigation!.GetComponent<RectTransform>()!;
        pilot.WalkTo(
            pilot.Soldier.Transform.Position + new Vector3(-60f, 0f, 0f),
            seconds: 6f,
            until: () =>
            {
                Assert.Same(target, arrow._target);
                if (arrow._navigation.ActiveSelf)
                {
                    var toward = new Vector2(camera.WorldToViewportPoint(target!.Transform.Position).X - 0.5f, 0f);
                    var at = drawn.ScreenRect.Center - screen;
                    Assert.True(Vector2.Dot(toward, at) > 0f, $"the arrow at {at} from the centre leads toward its target");
                }

                return (walked += 0.02f) >= 5f;
            });
        Assert.Same(target, arrow._target);
        Assert.Empty(game.Errors);
    }

    /// <summary>Enemies of the wave still up: awake, alive, not yet on the path.</summary>
    private static IEnumerable<EnemyBase> Walking(GameFixture game) =>
        game.World.Scenes.ActiveScene.GetRootObjects()
            .Select(o => o.GetComponent<StickmanSoldier>())
            .Where(e => e is { isDead: false, IsActiveAndEnabled: true })!;
}
