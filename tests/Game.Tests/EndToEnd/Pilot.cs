using System.Numerics;
using Conquest.Content;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.EndToEnd;

/// <summary>
/// Plays the real game scene as a player would: drags the on-screen joystick to walk the soldier, taps buttons
/// where they are drawn, and steps the world in 1/50 s frames.
/// </summary>
internal sealed class Pilot
{
    private static readonly Vector2 StickOrigin = new(270f, 250f);

    private Pilot(GameFixture game) => Game = game;

    public GameFixture Game { get; }

    public GameAssets Assets { get; private init; } = null!;

    public World World => Game.World;

    public GameObject Soldier => World.Scenes.ActiveScene.GetRootObjects().Single(o => o.Name == "Soldier");

    public LevelManager Levels => LevelManager.instance!;

    /// <summary>
    /// Installs the content, loads the game scene and waits for the soldier to land. Unless it is the player's
    /// <paramref name="firstPlay"/>, the first-play guides are stored as done.
    /// </summary>
    public static Pilot Start(GameFixture game, Action? built = null, bool firstPlay = false)
    {
        if (!firstPlay)
        {
            game.SkipFirstPlay();
        }

        var pilot = new Pilot(game) { Assets = GameContent.Install(game.World) };
        pilot.Reload(built);
        return pilot;
    }

    /// <summary>A pilot of a game whose content is installed, for a test that loads its scenes itself.</summary>
    public static Pilot Of(GameFixture game, GameAssets assets) => new(game) { Assets = assets };

    /// <summary>Presses the back key for one frame.</summary>
    public void Back()
    {
        World.Input.Report(new InputState(false, StickOrigin, true));
        World.Step(0.02f);
        Report(false, StickOrigin);
        World.Step(0.02f);
    }

    /// <summary>Loads the game scene and waits for the soldier to land; <paramref name="built"/> runs once the scene is built, before its first frame.</summary>
    public void Reload(Action? built = null)
    {
        World.Scenes.LoadScene(GameContent.GameScene);
        World.Step(0.02f);
        built?.Invoke();
        Game.Run(2.98f);
    }

    /// <summary>Walks the soldier to <paramref name="target"/> (on the ground plane) with the joystick.</summary>
    public void WalkTo(Vector3 target, float within = 0.8f, float seconds = 30f, Func<bool>? until = null)
    {
        var stick = Joystick();
        Report(true, StickOrigin);
        World.Step(0.02f);
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            var offset = target - Soldier.Transform.Position;
            var flat = new Vector2(offset.X, offset.Z);
            if (flat.Length() <= within || until?.Invoke() == true)
            {
                Release();
                return;
            }

            Report(true, StickOrigin + (Vector2.Normalize(flat) * stick.RadiusPixels * 0.9f));
            World.Step(0.02f);
        }

        Release();
        throw new Xunit.Sdk.XunitException($"The soldier did not reach {target} within {seconds} s; it stands at {Soldier.Transform.Position}.");
    }

    /// <summary>Presses and releases the pointer over a button (or a toggle), as a tap.</summary>
    public void Tap(Component button)
    {
        var at = button.GetComponent<Graphic>()!.ScreenRect.Center;
        Report(true, at);
        World.Step(0.02f);
        Report(false, at);
        World.Step(0.02f);
    }

    public void RunUntil(Func<bool> done, float seconds, string what)
    {
        for (float t = 0f; t < seconds && !done(); t += 0.02f)
        {
            World.Step(0.02f);
        }

        if (!done())
        {
            throw new Xunit.Sdk.XunitException($"Not within {seconds} s: {what}. The log says: {string.Join(" | ", World.Log.Entries.TakeLast(8))}");
        }
    }

    private Joystick Joystick() => World.Scenes.ActiveScene.GetRootObjects().Select(o => o.GetComponentInChildren<Joystick>()).First(j => j is not null)!;

    private void Release()
    {
        Report(false, StickOrigin);
        World.Step(0.02f);
    }

    private void Report(bool held, Vector2 at) => World.Input.Report(new InputState(held, at, false));
}
