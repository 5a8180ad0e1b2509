using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// What the player's pointer and keys did, as the host reports it. Positions are screen pixels with the origin
/// at the bottom-left and y up (see <see cref="ScreenInfo"/>).
/// </summary>
public readonly record struct InputState(bool PointerHeld, Vector2 PointerPosition, bool BackPressed);

/// <summary>
/// The input of the current frame. The host reports the raw state at any time with <see cref="Report"/>; at the
/// start of each frame it becomes the frame's snapshot, so every reader in one frame sees the same input.
/// </summary>
public sealed class InputSystem
{
    private InputState _reported;
    private InputState _previous;
    private bool _backLatched;

    internal InputSystem()
    {
    }

    /// <summary>Whether the pointer (the one finger) is down this frame.</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The back key went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Reports the host's current input; a back press is kept until a frame has seen it.</summary>
    public void Report(InputState state)
    {
        _reported = state;
        _backLatched |= state.BackPressed;
    }

    /// <summary>Start of frame: the reported input becomes this frame's snapshot.</summary>
    internal void BeginFrame()
    {
        var now = _reported;
        PointerHeld = now.PointerHeld;
        PointerPosition = now.PointerPosition;
        PointerPressed = now.PointerHeld && !_previous.PointerHeld;
        PointerReleased = !now.PointerHeld && _previous.PointerHeld;
        BackPressed = _backLatched;
        _backLatched = false;
        _previous = now;
    }
}
