using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The benchmark of the busiest view the game shows: the fight for the last city. <see cref="Store"/> fills an
/// empty store with what a player leaves who won every city before it (the guides seen, the soldier where it
/// took the last flag, the home base at its gate); then, frame by frame, <see cref="Drive"/> plays that player
/// through the joystick as a finger would: it waits for the soldier to land, walks it into the attack zone
/// until the city opens, and on to a place inside the city beside the enemies' path, where it stands and
/// fights; it counts as ready once it has fought for <see cref="WarmUpSeconds"/>. Nothing of the game is
/// changed for it, so what is timed afterwards is the game as it is played.
/// </summary>
public sealed class BenchView
{
    /// <summary>Where the finger holds the joystick, as the end-to-end tests do.</summary>
    private static readonly Vector2 StickOrigin = new(270f, 250f);

    /// <summary>Beside the path inside the city, from its centre: the enemies pass within the soldier's range.</summary>
    private static readonly Vector3 FightSpot = new(4f, 0f, -18f);

    /// <summary>The soldier's drop by parachute, with some margin.</summary>
    private const float LandingSeconds = 3f;

    /// <summary>How long the soldier fights before the timing starts: by then the waves are coming in.</summary>
    public const float WarmUpSeconds = 20f;

    /// <summary>Walking is a few seconds; far past it something stops the soldier, and the bench says so.</summary>
    private const float WalkSeconds = 60f;

    private Phase _phase;
    private bool _held;
    private float _since;

    private enum Phase
    {
        Landing,
        ToZone,
        ToFight,
        WarmingUp,
        Fighting,
    }

    /// <summary>The city fought: the last one.</summary>
    public static string City => GameScene.Cities[^1];

    /// <summary>True once the soldier has stood in the fight for <see cref="WarmUpSeconds"/>.</summary>
    public bool Ready => _phase == Phase.Fighting;

    /// <summary>Writes the progress of a player who won every city before <see cref="City"/>.</summary>
    public static void Store(IPreferences store) => Store(store, GameScene.Cities.Count - 2);

    /// <summary>
    /// Writes the progress play leaves once the cities after the first up to <paramref name="won"/> are won and the
    /// last win panel is closed, with the first-play guides done.
    /// </summary>
    public static void Store(IPreferences store, int won)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentOutOfRangeException.ThrowIfLessThan(won, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(won, GameScene.Cities.Count - 2);
        store.SetInt(TutorialCanvas.TutorialKey, 1);
        store.SetInt(TutorialCollision.CollisionTutorialKey, 1);
        store.SetInt(RateUsControl.RateKey, 1);
        for (int i = 1; i <= won; i++)
        {
            store.SetInt(CityControl.StageKeyPrefix + GameScene.Cities[i], 1);
            store.SetInt(Flag.StageKeyPrefix + GameScene.Cities[i], 1);
        }

        store.SetInt(LevelManager.LevelKey, won);
        store.SetString(LevelManager.CityKey, GameScene.Cities[won]);
        store.SetInt(AdjustManager.CompletedLevelCountKey, won);

        // The base stopped at the gate whose zone opened the city won last; the soldier took that city's flag.
        var gate = GameScene.GatePoint(won - 1);
        store.SetFloat(BaseControl.PositionXKey, gate.X);
        store.SetFloat(BaseControl.PositionZKey, gate.Z);
        var flag = GameScene.CityCenter(won) + Cities.FlagAt;
        store.SetFloat(MoveController.PositionXKey, flag.X);
        store.SetFloat(MoveController.PositionYKey, 0f);
        store.SetFloat(MoveController.PositionZKey, flag.Z);
        store.Save();
    }

    /// <summary>Before each frame: reports the finger's input for it. Throws when the fight is not reached in time.</summary>
    public void Drive(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_phase == Phase.Fighting)
        {
            return; // the timed frames: the finger is off the screen and nothing here allocates
        }

        _since += world.Time.UnscaledDeltaTime;
        var levels = LevelManager.instance;
        var soldier = Soldier(world);
        switch (_phase)
        {
            case Phase.Landing when soldier is not null && levels?.currentCity is not null && _since >= LandingSeconds:
                Next(Phase.ToZone);
                break;
            case Phase.ToZone when levels!.isOpenNew:
                Next(Phase.ToFight);
                break;
            case Phase.ToZone:
                var zone = levels.currentCity!.flag!.GetComponent<Flag>()!._attackCanvas!;
                Walk(world, soldier!, zone.Transform.Position, within: 0.5f);
                break;
            case Phase.ToFight:
                var spot = GameScene.CityCenter(GameScene.Cities.Count - 1) + FightSpot;
                if (Walk(world, soldier!, spot, within: 0.8f))
                {
                    Next(Phase.WarmingUp);
                }

                break;
            case Phase.WarmingUp when _since >= WarmUpSeconds:
                Next(Phase.Fighting);
                break;
        }

        if (_phase is Phase.ToZone or Phase.ToFight && _since > WalkSeconds)
        {
            throw new InvalidOperationException($"bench: the soldier did not reach {City}'s fight within {WalkSeconds} s ({_phase}).");
        }
    }

    /// <summary>Who is left in the fight, for the bench's line.</summary>
    public static string Census(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        int enemies = EnemyManager.instance?._enemies.Count ?? 0;
        bool down = Soldier(world)?.GetComponent<PlayerStateController>()?.IsDead ?? true;
        return $"{City}'s fight, {enemies} enemies tracked, the soldier {(down ? "down" : "standing")}";
    }

    private static GameObject? Soldier(World world) => world.Scenes.ActiveScene.GetRootObjects().FirstOrDefault(o => o.Name == "Soldier");

    private void Next(Phase phase)
    {
        _phase = phase;
        _since = 0f;
    }

    /// <summary>Holds the stick toward <paramref name="target"/>; lets go and answers true once within reach.</summary>
    private bool Walk(World world, GameObject soldier, Vector3 target, float within)
    {
        var offset = target - soldier.Transform.Position;
        var flat = new Vector2(offset.X, offset.Z);
        if (flat.Length() <= within)
        {
            Report(world, held: false, StickOrigin);
            return true;
        }

        var stick = world.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<Joystick>()).First(j => j is not null)!;

        // The first frame only touches down, as a finger does; the drag starts on the next.
        Report(world, held: true, _held ? StickOrigin + (Vector2.Normalize(flat) * stick.RadiusPixels * 0.9f) : StickOrigin);
        return false;
    }

    private void Report(World world, bool held, Vector2 at)
    {
        _held = held;
        world.Input.Report(new InputState(held, at, false));
    }
}
