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
        float walked = 0f, shown = 0f;
        var drawn = arrow._navigation!.GetComponent<RectTransform>()!;
        pilot.WalkTo(
            pilot.Soldier.Transform.Position + new Vector3(-60f, 0f, 0f),
            seconds: 6f,
            until: () =>
            {
                Assert.Same(target, arrow._target);
                if (arrow._navigation.ActiveSelf)
                {
                    shown += 0.02f;
                    var toward = new Vector2(camera.WorldToViewportPoint(target!.Transform.Position).X - 0.5f, 0f);
                    var at = drawn.ScreenRect.Center - screen;
                    Assert.True(Vector2.Dot(toward, at) > 0f, $"the arrow at {at} from the centre leads toward its target");
                }

                return (walked += 0.02f) >= 5f;
            });
        Assert.Same(target, arrow._target);
        Assert.True(shown > 1f, $"the target left the view and the arrow led to it ({shown:0.00} s)");
        Assert.Empty(game.Errors);
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },   // the window as it opens
        { 1080, 1920 },
        { 720, 960 },   // wider portraits
        { 960, 960 },
        { 1280, 720 },  // landscape
        { 480, 1040 },  // a tall phone's shape
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_enemy_the_pistol_shotgun_or_uzi_can_reach_is_in_view_clear_of_the_bands_and_buttons(int width, int height)
    {
        using var game = new GameFixture(ConquestLoopTests.CitiesWon(2));
        var pilot = Pilot.Start(game);
        NukeUIControlWithAd.OnSetNuke.Invoke(1); // a granted nuke shows its button
        game.World.Screen.Resize(width, height);
        game.World.Step(0.02f);
        var camera = game.World.Cameras.Main!;
        var soldier = pilot.Soldier.Transform.Position;
        var covers = Hud(game).ToList();
        Assert.Contains(covers, c => c.Name == "NukeButton");
        Assert.Contains(covers, c => c.Name == "Face"); // UPGRADE's

        // Every range of every level of the three guns, on the ground (a walker's feet) and 3 up (a flyer's body).
        var screen = new ScreenRect(0f, 0f, width, height);
        foreach (var gun in pilot.Assets.Guns.Where(g => g.Name != "SniperData"))
        {
            float reach = gun.levelInfos.Max(info => info.distance);
            for (int i = 0; i < 72; i++)
            {
                float angle = MathF.Tau * i / 72;
                foreach (float up in new[] { 0f, 3f })
                {
                    var point = soldier + new Vector3(MathF.Sin(angle) * reach, up, MathF.Cos(angle) * reach);
                    var at = camera.WorldToScreenPoint(point);
                    var flat = new Vector2(at.X, at.Y);
                    Assert.True(at.Z > 0f && screen.Contains(flat), $"{gun.gunName}'s reach at {point} lies off the {width} x {height} screen, at {flat}");
                    Assert.DoesNotContain(covers, c => c.ScreenRect.Contains(flat));
                }
            }
        }

        // The soldier stands low in the view, so the way ahead fills the screen.
        Assert.True(camera.WorldToScreenPoint(soldier).Y < 0.4f * height, "the soldier stands in the lower part of the screen");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_arrow_stands_clear_of_every_button_toward_targets_all_round_and_draws_under_the_dialogs(int width, int height)
    {
        using var game = new GameFixture(ConquestLoopTests.CitiesWon(2));
        game.SkipFirstPlay();
        var pilot = Pilot.Of(game, Conquest.Content.GameContent.Install(game.World, developerPanel: true));
        pilot.Reload();
        NukeUIControlWithAd.OnSetNuke.Invoke(1);
        game.World.Screen.Resize(width, height);
        var tracker = EnemyManager.Required;
        tracker.Enabled = false; // its passes would take the target away: no enemy is awake
        var navigation = tracker._navigation!;
        var arrow = navigation._navigation!.GetComponent<Image>()!;
        var target = game.World.CreateObject("target").Transform;
        navigation.SetTarget(target.GameObject);
        game.World.Step(0.02f);
        var view = game.World.Cameras.Main!.PixelRect;
        var covers = Hud(game).Where(g => g != arrow).ToList();
        Assert.Contains(covers, c => c.Name == "Dev");

        var soldier = pilot.Soldier.Transform.Position;
        for (int i = 0; i < 48; i++)
        {
            float angle = MathF.Tau * i / 48;
            target.Position = soldier + new Vector3(MathF.Sin(angle) * 150f, 0f, MathF.Cos(angle) * 150f);
            game.Run(0.04f);
            Assert.True(arrow.GameObject.ActiveSelf, $"the arrow shows toward {target.Position}");
            var at = arrow.ScreenRect;
            Assert.True(at.Left >= view.Left && at.Right <= view.Right && at.Bottom >= view.Bottom && at.Top <= view.Top, $"the arrow at {at} stands in the view {view}");
            var hit = covers.FirstOrDefault(c => Overlap(c.ScreenRect, at));
            Assert.True(hit is null, $"the arrow at {at}, toward {target.Position}, stands on {hit?.Name}");
        }

        // The exit dialog's dimming and card draw over it.
        pilot.Back();
        var exit = game.World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "ExitDialog");
        Assert.True(exit.ActiveSelf && arrow.GameObject.ActiveSelf);
        var order = new DrawOrder();
        game.World.EventSystem.VisitGraphics(order);
        int drawn = order.Graphics.IndexOf(arrow);
        Assert.True(drawn >= 0);
        Assert.All(exit.GetComponentsInChildren<Graphic>(), g => Assert.True(order.Graphics.IndexOf(g) > drawn, $"{g.Name} draws over the arrow"));
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.Width > 0f && a.Height > 0f && a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;

    /// <summary>The graphics in the order they are drawn.</summary>
    private sealed class DrawOrder : IGraphicVisitor
    {
        public List<Graphic> Graphics { get; } = [];

        public void VisitGraphic(Graphic graphic, ScreenRect rect, float scale, float groupAlpha) => Graphics.Add(graphic);
    }

    /// <summary>What the interface shows over the world while playing: every drawn picture of the canvases under the panels, and the developer's button.</summary>
    private static IEnumerable<Graphic> Hud(GameFixture game) =>
        game.World.Scenes.ActiveScene.GetRootObjects()
            .Where(o => o.GetComponent<Canvas>() is { IsShown: true, RenderMode: CanvasRenderMode.ScreenSpace } canvas && (canvas.SortingOrder < UnderThePanels || o.Name == "DevPanel"))
            .SelectMany(o => o.GetComponentsInChildren<Graphic>())
            .Where(g => g.IsActiveAndEnabled && g.Color.A > 0f);

    /// <summary>The sorting order of the lowest panel (the upgrade panel's): the interface under it is the HUD.</summary>
    private const int UnderThePanels = 10;

    /// <summary>Enemies of the wave still up: awake, alive, not yet on the path.</summary>
    private static IEnumerable<EnemyBase> Walking(GameFixture game) =>
        game.World.Scenes.ActiveScene.GetRootObjects()
            .Select(o => o.GetComponent<StickmanSoldier>())
            .Where(e => e is { isDead: false, IsActiveAndEnabled: true })!;
}
