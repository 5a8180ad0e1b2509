/*
 * Tests the player's base: taking damage, falling, driving to the next gate after a conquest, and
 * coming back from a stored position. BaseRig builds a level manager, a straight path, a gate and
 * the base itself, then runs the world briefly so that everything has started. The tests send the
 * game's static events, such as OnCompleteLevel or OnRetry, and watch the base's state and the
 * events it sends in return. Only the drive needs the world to run on; hits and revival are
 * checked at once.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Player;

public class BaseControlTests
{
    [Fact]
    public void Hits_send_one_damaged_event_a_trip_and_the_fall_fails_then_base_fails_once()
    {
        using var game = new GameFixture();
        var home = BaseRig.Build(game);
        var order = new List<string>();
        EventManager.OnFail.AddListener(() => order.Add("fail"));
        EventManager.OnBaseFail.AddListener(() => order.Add("base fail"));

        // Health starts at 500. The first hit reports damage and the second is silent; completing
        // the level allows one more report but does not refill health, so the third hit leaves
        // 470. The next takes exactly that and reports only the kill, and the hit after the fall
        // changes nothing.
        home.Base.TakeDamage(10f);
        home.Base.TakeDamage(10f);
        EventManager.OnCompleteLevel.Invoke();
        home.Base.TakeDamage(10f);
        home.Base.TakeDamage(470f);
        home.Base.TakeDamage(10f);

        Assert.Equal(["Base_Damaged_ARIZONA_002", "Base_Damaged_ARIZONA_002", "Base_Kill_ARIZONA_002"], game.EventNames);
        Assert.Equal(["fail", "base fail"], order);
        Assert.False(home.Base._healthBar!.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_conquest_it_packs_drives_stops_at_the_first_gate_and_opens_the_win_panel_two_seconds_later()
    {
        using var game = new GameFixture();
        var home = BaseRig.Build(game);
        var car = home.Base._transportCar!;
        // Null until the event arrives, so a missing event is told apart from one at time zero.
        float? arrived = null;
        float? panel = null;
        EventManager.OnBaseTransportComplete.AddListener(() => arrived = game.World.Time.TimeSinceStart);
        EventManager.OnShowWinPanel.AddListener(() => panel = game.World.Time.TimeSinceStart);
        float start = game.World.Time.TimeSinceStart;

        EventManager.OnCompleteLevel.Invoke();
        // The checks at 1.9 and 2.1 seconds enclose the moment the packing ends and the car
        // appears.
        game.Run(1.9f);
        Assert.False(car.ActiveSelf);
        game.Run(0.2f);
        Assert.True(car.ActiveSelf);
        Assert.True(home.Look.GetBool(BaseControl.CloseParameter));
        Assert.False(home.Base._upgradeArea!.ActiveSelf);
        game.Run(10f);

        Assert.NotNull(arrived);
        // Compared to one decimal, since both times fall on frame boundaries and need not be
        // exactly 2 seconds apart.
        Assert.Equal(arrived!.Value + 2f, panel!.Value, 1);
        // The gate stands at z = 20; the range allows for the reach of the two trigger colliders
        // and the distance covered in a frame.
        Assert.InRange(home.Base.Transform.Position.Z, 19f, 21.5f);
        Assert.False(home.Gate.ActiveSelf);
        Assert.False(car.ActiveSelf);
        Assert.False(home.Look.GetBool(BaseControl.CloseParameter));
        Assert.True(arrived.Value - start > 3f);
    }

    [Fact]
    public void A_gate_while_a_new_city_is_open_does_not_stop_the_base()
    {
        using var game = new GameFixture();
        var home = BaseRig.Build(game);
        LevelManager.instance!.isOpenNew = true;
        bool arrived = false;
        EventManager.OnBaseTransportComplete.AddListener(() => arrived = true);

        EventManager.OnCompleteLevel.Invoke();
        // At the rig's speed of 8 the gate is about 2.5 seconds away after some 2 seconds of
        // packing, so 8 seconds take the base well past it if it is not stopped.
        game.Run(8f);

        Assert.False(arrived);
        Assert.True(home.Gate.ActiveSelf);
    }

    [Fact]
    public void The_stop_is_stored_and_a_new_start_places_the_base_there_at_the_scene_height()
    {
        using var game = new GameFixture();
        var home = BaseRig.Build(game);
        // The height of 9 differs on purpose from the scene's 0, so the restored height shows
        // which of the two was used.
        EventManager.OnSaveBasePosition.Invoke(new Vector3(3f, 9f, 20f));
        Assert.Equal(3f, game.Preferences.GetFloat(BaseControl.PositionXKey));

        // A second fixture over the same preferences stands for a new start of the game: only what
        // was stored carries over.
        using var again = new GameFixture(game.Preferences);
        var restored = BaseRig.Build(again);

        // Placed at the stored stop, it then takes up its place on the shared path there.
        Assert.Equal(20f, restored.Base.Transform.Position.Z, 1);
        Assert.Equal(0f, restored.Base.Transform.Position.Y);
    }

    [Fact]
    public void A_revive_restores_full_health_and_shows_it()
    {
        using var game = new GameFixture();
        var home = BaseRig.Build(game);
        // Leaves 300 of 500, so both the health and the bar have something to restore.
        home.Base.TakeDamage(200f);
        EventManager.OnRetry.Invoke();
        Assert.Equal(500f, home.Base._currentHealth);
        Assert.Equal(1f, home.Base._healthBar!._bar!.FillAmount);
    }

    /// <summary>A base at the origin on a straight path along +Z with one gate at z = 20, under a level manager.</summary>
    private sealed class BaseRig
    {
        public required BaseControl Base { get; init; }

        public required GameObject Gate { get; init; }

        public required Animator Look { get; init; }

        public static BaseRig Build(GameFixture game)
        {
            var levels = game.World.CreateObject("levels");
            // Kept inactive while the cities are added, so that the manager wakes with both
            // children in place.
            levels.SetActive(false);
            levels.AddComponent<LevelManager>();
            levels.AddChild("Arizona").AddComponent<CityControl>();
            levels.AddChild("Texas").AddComponent<CityControl>();
            levels.SetActive(true);

            var path = game.World.CreateObject("path");
            // The path runs on to z = 40, beyond the gate, so a base that ignores the gate has
            // somewhere to go.
            path.AddComponent<SplinePath>().SetPoints([Vector3.Zero, new Vector3(0f, 0f, 15f), new Vector3(0f, 0f, 40f)]);
            path.AddComponent<SplineController>();

            var gate = game.World.CreateObject("gate");
            // The tag and the trigger collider make this object a gate to the base, which carries
            // a trigger collider and a kinematic body of its own.
            gate.Tag = "GatePoint";
            gate.Transform.Position = new Vector3(0f, 0f, 20f);
            gate.AddComponent<SphereCollider>().IsTrigger = true;

            var graph = new AnimatorGraph("base look").AddBool(BaseControl.CloseParameter);
            graph.AddState("stand", 1f, loop: true);
            Animator? look = null;
            var home = game.Spawn<BaseControl>("base", b =>
            {
                var go = b.GameObject;
                go.AddComponent<Rigidbody>().IsKinematic = true;
                go.AddComponent<SphereCollider>().IsTrigger = true;
                go.AddComponent<SplineFollower>().Speed = 8f;
                b._baseData = new BaseData { Name = "BaseData", levelDatas = [new BaseClass { health = 500f, gold = 10 }] };
                var looks = go.AddChild("looks");
                // Inactive until the save manager has its id and its stage child, so that it wakes
                // fully set up.
                looks.SetActive(false);
                b._saveManager = looks.AddComponent<SaveManager>();
                b._saveManager._id = "base.look";
                var stage = looks.AddChild("stage 0");
                look = stage.AddComponent<Animator>();
                look.Controller = graph;
                looks.SetActive(true);
                b._transportCar = go.AddChild("car");
                b._transportCar.SetActive(false);
                b._upgradeArea = go.AddChild("upgrade area");
                var bar = go.AddChild("bar");
                bar.AddComponent<CanvasGroup>();
                b._healthBar = bar.AddComponent<HealthBar>();
                b._healthBar._bar = bar.AddChild("fill").AddComponent<Image>();
            });
            // Lets the components start and the base take its place on the path before a test
            // sends events. The animator was captured in the spawn callback, which has run by now,
            // so it is not null.
            game.Run(0.2f);
            return new BaseRig { Base = home, Gate = gate, Look = look! };
        }
    }
}
