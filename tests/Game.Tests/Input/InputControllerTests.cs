/*
 * Drives the input controller through a simulated touch on a joystick and reads the direction it
 * writes into its input data. Build wires a stick, a controller and the data together, and Drag
 * then plays a press and a move over two frames. The tests cover the conversion from stick to
 * world direction, and the events that shut and reopen the input.
 */
using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Game.Tests.Input;

public class InputControllerTests
{
    private static readonly Vector2 Press = new(270f, 300f);

    /// <summary>
    /// Length is discarded: a deflection of 0.1 gives the same unit direction as 1, and -0.4 on the
    /// stick's Y becomes -1 on world Z. The tiny 0.000005 counts as no direction.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.4f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(0.000005f, 0f, 0f, 0f)]
    public void A_stick_reading_becomes_a_pure_direction_in_world_axes_scaled_by_the_asset(float x, float y, float dirX, float dirZ)
    {
        using var game = new GameFixture();
        var (controller, stick) = Build(game, threshold: 0.5f, speed: 4f);
        game.Run(0.02f);

        Drag(game, stick, new Vector2(x, y));

        var direction = controller._inputData!.Direction;
        // The factor 2 is the product of threshold 0.5 and speed 4 passed to Build.
        Assert.Equal(dirX * 2f, direction.X, 3);
        Assert.Equal(0f, direction.Y);
        Assert.Equal(dirZ * 2f, direction.Z, 3);
    }

    /// <summary>
    /// The last row closes with one pair's event and opens with another's, so the pairs need not
    /// match.
    /// </summary>
    public static TheoryData<string, Action, Action> Closings => new()
    {
        { "flag", EventManager.OnTakeFlag.Invoke, EventManager.OnContinue.Invoke },
        { "fail", EventManager.OnFail.Invoke, EventManager.OnRetry.Invoke },
        { "nuke", EventManager.OnSendNuke.Invoke, EventManager.OnCompletedNuke.Invoke },
        { "flag, then the nuke ends", EventManager.OnTakeFlag.Invoke, EventManager.OnCompletedNuke.Invoke },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_input_stays_shut_from_a_closing_event_until_an_opening_one(string name, Action close, Action open)
    {
        using var game = new GameFixture();
        var (controller, stick) = Build(game, threshold: 1f, speed: 1f);
        game.Run(0.02f);

        close();
        Drag(game, stick, new Vector2(1f, 0f));
        Assert.True(controller._isClosed, name);
        Assert.Equal(Vector3.Zero, controller._inputData!.Direction);

        open();
        // No new touch is reported: the stick is still held from Drag, so one frame brings the
        // direction back.
        game.World.Step(0.02f);
        Assert.Equal(Vector3.UnitX, controller._inputData.Direction);
    }

    private static (InputController Controller, Joystick Stick) Build(GameFixture game, float threshold, float speed)
    {
        var stick = game.World.CreateObject("joystick").AddComponent<Joystick>();
        var controller = game.Spawn<InputController>("input", c =>
        {
            c._joystick = stick;
            c._inputData = new InputData { Name = "InputData", _treshold = threshold, speed = speed };
        });
        return (controller, stick);
    }

    /// <summary>Presses in the middle of the screen and drags by a deflection of the stick.</summary>
    private static void Drag(GameFixture game, Joystick stick, Vector2 deflection)
    {
        // The press gets a frame of its own so the following move is measured from it; a
        // deflection of 1 is one full stick radius in pixels.
        game.World.Input.Report(new InputState(true, Press, false));
        game.World.Step(0.02f);
        game.World.Input.Report(new InputState(true, Press + (deflection * stick.RadiusPixels), false));
        game.World.Step(0.02f);
    }
}
