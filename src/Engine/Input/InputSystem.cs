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
/// A quick tap whose press and release were both reported between two frames is not lost: that frame sees
/// the pointer pressed and released, and not held. A back press is kept the same way until a frame sees it.
///
/// A modal canvas on show (<see cref="Canvas.Modal"/>) takes the back key, as its backdrop takes the pointer:
/// while one is shown, <see cref="BackPressed"/> reads false, so nothing under it hears the key. Asked at each
/// read, so a modal opened earlier in the same frame takes that frame's press too.
/// </summary>
public sealed class InputSystem
{
    private readonly Func<bool> _isModalShown;
    private bool _backPressed;
    private InputState _reported;
    private bool _reportedHeld;
    private bool _backLatched;
    private bool _pressLatched;
    private Vector2 _latchedPressPosition;

    internal InputSystem(Func<bool> isModalShown) => _isModalShown = isModalShown;

    /// <summary>Whether the pointer (the one finger) is down this frame.</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame (in the frame of its press, for a quick tap).</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Where the pointer went down the last time; kept while it is held and after.</summary>
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>The back key went down in this frame, and no modal canvas is shown to take it.</summary>
    public bool BackPressed => _backPressed && !_isModalShown();

    /// <summary>Reports the host's current input; a back press, and a press of the pointer, are kept until a frame has seen them.</summary>
    public void Report(InputState state)
    {
        if (state.PointerHeld && !_reportedHeld)
        {
            _pressLatched = true;
            _latchedPressPosition = state.PointerPosition;
        }

        _reportedHeld = state.PointerHeld;
        _reported = state;
        _backLatched |= state.BackPressed;
    }

    /// <summary>Start of frame: the reported input becomes this frame's snapshot.</summary>
    internal void BeginFrame()
    {
        var now = _reported;
        bool wasHeld = PointerHeld;

        // While it stays held, an up and down reported within one frame reads as one continuous hold.
        PointerPressed = !wasHeld && (now.PointerHeld || _pressLatched);
        PointerReleased = wasHeld ? !now.PointerHeld : PointerPressed && !now.PointerHeld;
        if (PointerPressed)
        {
            PointerPressPosition = _pressLatched ? _latchedPressPosition : now.PointerPosition;
        }

        PointerHeld = now.PointerHeld;
        PointerPosition = now.PointerPosition;
        _backPressed = _backLatched;
        _backLatched = false;
        _pressLatched = false;
    }
}
