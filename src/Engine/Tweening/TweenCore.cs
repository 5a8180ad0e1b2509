using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// Selects the branch in Read, Write, Apply and ApplyEnd, and so which reference must be set:
/// Transform for movement, scale and rotation, Image for Fill, Group for Alpha, a setter for the
/// last three.
/// </summary>
internal enum TweenKind
{
    Move,
    MoveLocal,
    MoveAxis,
    MoveLocalAxis,
    Jump,
    Scale,
    Rotate,
    RotateLocal,
    Fill,
    Alpha,
    Float,
    Vector,
    Color,
}

/// <summary>
/// The state of one tween. A single class serves every kind (values are held as <see cref="Vector4"/>: a float
/// in X, a vector in XYZ, a colour in RGBA, a quaternion in XYZW) so that finished tweens can be pooled and
/// reused whatever they animated. <see cref="Version"/> changes on reuse, which retires old handles.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Raised by Recycle and left alone by Reset, so a handle made after renting matches until the
    /// core is pooled again.
    /// </summary>
    public int Version;
    public TweenKind Kind;
    public bool Alive;
    public bool Started;
    public bool Paused;

    // What is animated; Target decides liveness and kill-by-target.
    public EngineObject? Target;
    public Transform? Transform;
    public Image? Image;
    public CanvasGroup? Group;
    public Action<float>? FloatSetter;
    public Action<Vector3>? VectorSetter;
    public Action<Color>? ColorSetter;
    public int Axis;
    public float JumpPower;
    public int Jumps;

    public Vector4 From;
    public Vector4 To;
    /// <summary>
    /// True when From was given explicitly; Begin then skips reading the current value.
    /// </summary>
    public bool HasFrom;
    public bool Relative;

    // Timing. Until the start, Duration holds the speed of a speed-based tween.
    public float Duration;
    public bool SpeedBased;
    public double DelayLeft;
    /// <summary>
    /// Time since the start, without the delay; only the part of a frame left over after the delay
    /// is added.
    /// </summary>
    public double Elapsed;
    public bool IgnoreTimeScale;
    public Ease Ease;

    public Action? Completed;

    /// <summary>
    /// Turns false as soon as the target is destroyed, even while Alive is still true. Without a
    /// target, Alive alone decides.
    /// </summary>
    public bool IsRunning => Alive && !(Target?.IsDestroyed ?? false);

    public bool IsRotation => Kind is TweenKind.Rotate or TweenKind.RotateLocal;

    public void Reset(TweenKind kind, EngineObject? target, Ease ease)
    {
        Kind = kind;
        Alive = true;
        Started = false;
        Paused = false;
        DropReferences();
        Target = target;
        Axis = 0;
        JumpPower = 0f;
        Jumps = 1;
        From = default;
        To = default;
        HasFrom = false;
        Relative = false;
        Duration = 0f;
        SpeedBased = false;
        DelayLeft = 0;
        Elapsed = 0;
        IgnoreTimeScale = false;
        Ease = ease;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive, and retires its handles.</summary>
    public void Recycle()
    {
        Version++;
        Alive = false;
        DropReferences();
    }

    /// <summary>Every reference the tween holds: what it animates and what it calls when done.</summary>
    private void DropReferences()
    {
        Target = null;
        Transform = null;
        Image = null;
        Group = null;
        FloatSetter = null;
        VectorSetter = null;
        ColorSetter = null;
        Completed = null;
    }

    /// <summary>Captures the start value, resolves a relative end and a speed-based duration.</summary>
    public void Begin()
    {
        Started = true;
        // Read happens now, not at creation, so the tween starts from wherever earlier changes or
        // a delay have left the value.
        var start = HasFrom ? From : Read();
        if (Relative)
        {
            // The product applies the start rotation first and the offset after it, so the offset
            // turns about world axes for Rotate and parent axes for RotateLocal. Other kinds
            // simply add: start 3 with offset 2 ends at 5.
            To = IsRotation ? FromQuaternion(ToQuaternion(To) * ToQuaternion(start)) : start + To;
        }

        From = start;
        if (SpeedBased)
        {
            float distance = IsRotation ? Rotations.Angle(ToQuaternion(From), ToQuaternion(To)) : Vector4.Distance(From, To);
            // Replaces the speed by seconds, so it must run only once and after To is resolved. A
            // distance of 10 at speed 5 lasts 2 seconds; a distance of 0 gives 0, which ends the
            // tween on its first update. A jump counts its straight line, not its arcs.
            Duration = distance / Duration;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="progress"/> (may leave 0..1 for the back eases).</summary>
    public void Apply(float progress)
    {
        switch (Kind)
        {
            case TweenKind.Rotate:
                Transform!.Rotation = Quaternion.Slerp(ToQuaternion(From), ToQuaternion(To), progress);
                break;
            case TweenKind.RotateLocal:
                Transform!.LocalRotation = Quaternion.Slerp(ToQuaternion(From), ToQuaternion(To), progress);
                break;
            case TweenKind.Jump:
                // Lerp does not clamp, so a back ease carries the line past either end.
                var along = Vector4.Lerp(From, To, progress);
                Transform!.Position = new Vector3(along.X, along.Y + JumpHeight(progress), along.Z);
                break;
            default:
                Write(Vector4.Lerp(From, To, progress));
                break;
        }
    }

    /// <summary>Writes the exact end value.</summary>
    public void ApplyEnd()
    {
        switch (Kind)
        {
            case TweenKind.Rotate:
                Transform!.Rotation = ToQuaternion(To);
                break;
            case TweenKind.RotateLocal:
                Transform!.LocalRotation = ToQuaternion(To);
                break;
            default:
                // A jump lands here too, at To with no arc height added.
                Write(To);
                break;
        }
    }

    public static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector4 FromVector(Vector3 v) => new(v, 0f);

    private static Vector3 ToVector(Vector4 v) => new(v.X, v.Y, v.Z);

    private static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>Height above the straight line: one parabola of peak <see cref="JumpPower"/> per jump.</summary>
    private float JumpHeight(float progress)
    {
        // Clamped so that a back ease's overshoot adds no extra arc. With 2 jumps, progress 0.25
        // gives p = 0.5, the top of the first arc; progress 0.5 gives p = 1, back on the line.
        float p = Math.Clamp(progress, 0f, 1f) * Jumps;
        float local = p - MathF.Floor(p);
        if (p >= Jumps)
        {
            local = 0f;
        }

        // The product local * (1 - local) peaks at 0.25, so the factor 4 makes the peak exactly
        // JumpPower.
        return JumpPower * 4f * local * (1f - local);
    }

    private Vector4 Read() => Kind switch
    {
        TweenKind.Move or TweenKind.Jump => FromVector(Transform!.Position),
        TweenKind.MoveLocal => FromVector(Transform!.LocalPosition),
        TweenKind.MoveAxis => new Vector4(Get(Transform!.Position, Axis), 0f, 0f, 0f),
        TweenKind.MoveLocalAxis => new Vector4(Get(Transform!.LocalPosition, Axis), 0f, 0f, 0f),
        TweenKind.Scale => FromVector(Transform!.LocalScale),
        TweenKind.Rotate => FromQuaternion(Transform!.Rotation),
        TweenKind.RotateLocal => FromQuaternion(Transform!.LocalRotation),
        TweenKind.Fill => new Vector4(Image!.FillAmount, 0f, 0f, 0f),
        TweenKind.Alpha => new Vector4(Group!.Alpha, 0f, 0f, 0f),

        // Value tweens always carry their start.
        _ => From,
    };

    /// <summary>
    /// Has no case for the two rotation kinds; Apply and ApplyEnd handle those before reaching it.
    /// </summary>
    private void Write(Vector4 value)
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                Transform!.Position = ToVector(value);
                break;
            case TweenKind.MoveLocal:
                Transform!.LocalPosition = ToVector(value);
                break;
            case TweenKind.MoveAxis:
                // Reads the position afresh on each write, so changes others make to the remaining
                // two axes are kept.
                Transform!.Position = With(Transform.Position, Axis, value.X);
                break;
            case TweenKind.MoveLocalAxis:
                Transform!.LocalPosition = With(Transform.LocalPosition, Axis, value.X);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = ToVector(value);
                break;
            case TweenKind.Fill:
                Image!.FillAmount = value.X;
                break;
            case TweenKind.Alpha:
                Group!.Alpha = value.X;
                break;
            case TweenKind.Float:
                FloatSetter!(value.X);
                break;
            case TweenKind.Vector:
                VectorSetter!(ToVector(value));
                break;
            case TweenKind.Color:
                ColorSetter!(new Color(value.X, value.Y, value.Z, value.W));
                break;
        }
    }
}
