using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A floating on-screen joystick. A press that does not go down on the interface (see
/// <see cref="EventSystem.PressStartedOverInterface"/>: any element that takes the pointer, so a modal panel too)
/// puts the stick's centre where it went down; while the pointer stays down, <see cref="Direction"/> is the
/// pointer's offset from there over the radius, at most of length 1; on release it is (0, 0). A press on the
/// interface does not steer, even when the drag then leaves it. Updated in the pointer phase of each frame,
/// before any <c>Update</c>, so every reader in a frame sees this frame's direction. Disabling it lets go.
/// It draws itself nothing; the host shows it from <see cref="Origin"/>, <see cref="KnobPosition"/> and
/// <see cref="RadiusPixels"/> while it is held.
/// </summary>
public sealed class Joystick : Component
{
    private float _radius = 150f;

    /// <summary>How far the pointer travels for a full deflection, in reference pixels (scaled like a screen-space canvas).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A joystick's radius is a positive number of reference pixels.");
    }

    /// <summary>The deflection: x right, y up the screen, length 0 to 1; (0, 0) while not held.</summary>
    public Vector2 Direction { get; private set; }

    public bool IsHeld { get; private set; }

    /// <summary>The stick's centre in screen pixels: where the steering press went down.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The knob in screen pixels: the centre moved by the deflection, so never farther than the radius.</summary>
    public Vector2 KnobPosition => Origin + (Direction * RadiusPixels);

    /// <summary>The radius on the screen now.</summary>
    public float RadiusPixels => _radius * Canvas.ScreenScaleFactor(World.Screen.Width, World.Screen.Height);

    internal void Track(InputSystem input, EventSystem events)
    {
        if (input.PointerPressed && input.PointerHeld && !events.PressStartedOverInterface)
        {
            IsHeld = true;
            Origin = input.PointerPressPosition;
        }

        if (!IsHeld)
        {
            return;
        }

        if (!input.PointerHeld)
        {
            Release();
            return;
        }

        var deflection = (input.PointerPosition - Origin) / RadiusPixels;
        float length = deflection.Length();
        Direction = length > 1f ? deflection / length : deflection;
    }

    protected internal override void OnEnable() => World.EventSystem.Register(this);

    protected internal override void OnDisable()
    {
        World.EventSystem.Unregister(this);
        Release();
    }

    private void Release()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
    }
}
