using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// The world's running tweens: values animated from a start to an end over a time, updated once per frame in the
/// tween phase (after delayed calls, before late updates).
///
/// The rules, in one place:
/// - A tween captures its start value at its first update, not when it is made, so a tween made now and a move
///   made later in the same frame compose as expected. A tween made before this frame's tween phase has its first
///   update in that phase and already advances by the frame's time; one made during the phase (in a completion
///   callback) or after it has its first update in the next frame, so a chain of tweens never counts a frame twice.
/// - Time is scaled frame time unless the tween ignores the time scale. A delay is counted first, and the time left
///   over in the frame the delay ends is carried into the tween.
/// - At the end the exact end value is written, then the completion callback runs once.
/// - A tween dies silently with its target: once the target (or its object) is destroyed the tween is not updated,
///   not completed and its callback never runs. Tweens on inactive objects go on running.
/// - A setter or callback that throws is reported through the world's exception wrapper and ends that tween only.
/// - Tweens may be made, killed or completed from inside a callback.
/// Finished tweens are pooled, so once running no tween allocates; starting one allocates only when the pool is
/// empty (and whatever the caller's callback captures).
/// </summary>
public sealed class Tweens
{
    private readonly World _world;
    private readonly List<TweenCore> _active = [];
    private readonly Stack<TweenCore> _pool = new();

    internal Tweens(World world) => _world = world;

    /// <summary>The ease given to every new tween; the project decided on out-quad.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are running or waiting to start.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (var core in _active)
            {
                if (core.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    // ----- transforms -----

    /// <summary>Moves to a world position.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.Move, transform, new Vector4(to, 0f), duration);

    public Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.MoveLocal, transform, new Vector4(to, 0f), duration);

    /// <summary>Moves one world axis, leaving the other two to whatever else moves them.</summary>
    public Tween MoveX(Transform transform, float to, float duration) => MoveAxis(TweenKind.MoveAxis, transform, 0, to, duration);

    /// <summary>Moves to a world height.</summary>
    public Tween MoveY(Transform transform, float to, float duration) => MoveAxis(TweenKind.MoveAxis, transform, 1, to, duration);

    public Tween MoveZ(Transform transform, float to, float duration) => MoveAxis(TweenKind.MoveAxis, transform, 2, to, duration);

    public Tween MoveLocalX(Transform transform, float to, float duration) => MoveAxis(TweenKind.MoveLocalAxis, transform, 0, to, duration);

    /// <summary>Moves to a height above the parent.</summary>
    public Tween MoveLocalY(Transform transform, float to, float duration) => MoveAxis(TweenKind.MoveLocalAxis, transform, 1, to, duration);

    public Tween MoveLocalZ(Transform transform, float to, float duration) => MoveAxis(TweenKind.MoveLocalAxis, transform, 2, to, duration);

    /// <summary>
    /// Jumps to a world position: a straight line from start to end with <paramref name="jumps"/> arcs on top,
    /// each rising <paramref name="power"/> units above the line. The ease shapes the whole jump.
    /// </summary>
    public Tween Jump(Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        if (!float.IsFinite(power))
        {
            throw new ArgumentOutOfRangeException(nameof(power), power, "A jump's power is a finite number.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(jumps, 1);
        var core = Create(TweenKind.Jump, transform, new Vector4(to, 0f), duration);
        core.Transform = transform;
        core.JumpPower = power;
        core.Jumps = jumps;
        return new Tween(this, core);
    }

    /// <summary>Scales (local scale) to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Start(TweenKind.Scale, transform, new Vector4(to, 0f), duration);

    /// <summary>Scales all three axes to the same value.</summary>
    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns to a world rotation given as Euler angles in degrees, along the shortest way.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) => Rotate(transform, Rotations.Euler(eulerDegrees), duration);

    /// <summary>Turns to a world rotation, along the shortest way.</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration) =>
        Start(TweenKind.Rotate, transform, TweenCore.FromQuaternion(Quaternion.Normalize(to)), duration);

    public Tween RotateLocal(Transform transform, Vector3 eulerDegrees, float duration) => RotateLocal(transform, Rotations.Euler(eulerDegrees), duration);

    public Tween RotateLocal(Transform transform, Quaternion to, float duration) =>
        Start(TweenKind.RotateLocal, transform, TweenCore.FromQuaternion(Quaternion.Normalize(to)), duration);

    // ----- interface -----

    /// <summary>Animates an image's fill amount (the image clamps it to 0..1).</summary>
    public Tween Fill(Image image, float to, float duration)
    {
        var core = Create(TweenKind.Fill, image, new Vector4(to, 0f, 0f, 0f), duration);
        core.Image = image;
        return new Tween(this, core);
    }

    /// <summary>Animates a canvas group's alpha (the group clamps it to 0..1).</summary>
    public Tween Fade(CanvasGroup group, float to, float duration)
    {
        var core = Create(TweenKind.Alpha, group, new Vector4(to, 0f, 0f, 0f), duration);
        core.Group = group;
        return new Tween(this, core);
    }

    // ----- values -----

    /// <summary>
    /// Calls <paramref name="setter"/> with a number going from <paramref name="from"/> to <paramref name="to"/>.
    /// With a <paramref name="target"/> the tween belongs to it: killed with it, and it dies when it is destroyed.
    /// </summary>
    public Tween To(Action<float> setter, float from, float to, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = CreateValue(TweenKind.Float, target, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);
        core.FloatSetter = setter;
        return new Tween(this, core);
    }

    public Tween To(Action<Vector3> setter, Vector3 from, Vector3 to, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = CreateValue(TweenKind.Vector, target, new Vector4(from, 0f), new Vector4(to, 0f), duration);
        core.VectorSetter = setter;
        return new Tween(this, core);
    }

    public Tween To(Action<Color> setter, Color from, Color to, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = CreateValue(TweenKind.Color, target, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), duration);
        core.ColorSetter = setter;
        return new Tween(this, core);
    }

    // ----- control -----

    /// <summary>
    /// Kills, without completing, every tween on <paramref name="target"/>: for a component the tweens that animate
    /// it or belong to it, for an object those of the object itself and of all its components. Returns how many.
    /// </summary>
    public int Kill(EngineObject? target)
    {
        if (target is null)
        {
            return 0;
        }

        int killed = 0;
        foreach (var core in _active)
        {
            if (core.IsRunning && Matches(core.Target, target))
            {
                core.Alive = false;
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Whether any tween runs on <paramref name="target"/> (by the same rule as <see cref="Kill"/>).</summary>
    public bool IsTweening(EngineObject? target)
    {
        if (target is null)
        {
            return false;
        }

        foreach (var core in _active)
        {
            if (core.IsRunning && Matches(core.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var core in _active)
        {
            core.Alive = false;
        }
    }

    /// <summary>
    /// Completes every tween running now: each jumps to its end value, its callback runs once, and it ends. Tweens
    /// made by those callbacks are left to run. Returns how many were completed.
    /// </summary>
    public int CompleteAll()
    {
        int count = _active.Count;
        int completed = 0;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.IsRunning)
            {
                Complete(core);
                completed++;
            }
        }

        return completed;
    }

    internal void Complete(TweenCore core)
    {
        var callback = core.Completed;
        core.Alive = false;
        try
        {
            if (!core.Started)
            {
                core.Begin();
            }

            core.ApplyEnd();
            callback?.Invoke();
        }
        catch (Exception exception)
        {
            Report(core, exception);
        }
    }

    /// <summary>The frame's tween phase, after delayed calls and before late updates.</summary>
    internal void Run()
    {
        var time = _world.Time;
        double scaled = time.DeltaTime;
        double unscaled = time.UnscaledDeltaTime;

        // Tweens made during this pass wait for the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (!core.Alive)
            {
                continue;
            }

            if (core.Target is { IsDestroyed: true })
            {
                core.Alive = false;
            }
            else if (!core.Paused)
            {
                Advance(core, core.IgnoreTimeScale ? unscaled : scaled);
            }
        }

        Compact();
    }

    private static bool Matches(EngineObject? tweenTarget, EngineObject target) =>
        ReferenceEquals(tweenTarget, target) || (target is GameObject go && tweenTarget is Component component && ReferenceEquals(component.Owner, go));

    private static void Validate(EngineObject target, World world, float duration)
    {
        if (target.IsDestroyed)
        {
            throw new DestroyedObjectException(target.DisplayName);
        }

        if (!ReferenceEquals(target.World, world))
        {
            throw new InvalidOperationException($"'{target.DisplayName}' belongs to another world.");
        }

        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        }
    }

    private void Advance(TweenCore core, double dt)
    {
        try
        {
            if (!core.Started)
            {
                if (core.DelayLeft > 0)
                {
                    core.DelayLeft -= dt;
                    if (core.DelayLeft > GameTime.Slack)
                    {
                        return;
                    }

                    dt = Math.Max(0, -core.DelayLeft);
                    core.DelayLeft = 0;
                }

                core.Begin();
            }

            core.Elapsed += dt;
            if (core.Elapsed + GameTime.Slack >= core.Duration)
            {
                var callback = core.Completed;
                core.Alive = false;
                core.ApplyEnd();
                callback?.Invoke();
            }
            else
            {
                core.Apply(Easing.Evaluate(core.Ease, (float)(core.Elapsed / core.Duration)));
            }
        }
        catch (Exception exception)
        {
            core.Alive = false;
            Report(core, exception);
        }
    }

    private void Report(TweenCore core, Exception exception)
    {
        var component = core.Target switch
        {
            Component c when !c.IsDestroyed => c,
            GameObject go when !go.IsDestroyed => go.TransformInternal,
            _ => null,
        };
        _world.ReportException(component, "tween", exception);
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.Alive)
            {
                _active[write++] = core;
            }
            else
            {
                core.Recycle();
                _pool.Push(core);
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

    private Tween MoveAxis(TweenKind kind, Transform transform, int axis, float to, float duration)
    {
        var core = Create(kind, transform, new Vector4(to, 0f, 0f, 0f), duration);
        core.Transform = transform;
        core.Axis = axis;
        return new Tween(this, core);
    }

    private Tween Start(TweenKind kind, Transform transform, Vector4 to, float duration)
    {
        var core = Create(kind, transform, to, duration);
        core.Transform = transform;
        return new Tween(this, core);
    }

    private TweenCore Create(TweenKind kind, EngineObject target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Validate(target, _world, duration);
        return Rent(kind, target, to, duration);
    }

    private TweenCore CreateValue(TweenKind kind, EngineObject? target, Vector4 from, Vector4 to, float duration)
    {
        if (target is not null)
        {
            Validate(target, _world, duration);
        }
        else if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        }

        var core = Rent(kind, target, to, duration);
        core.From = from;
        core.HasFrom = true;
        return core;
    }

    private TweenCore Rent(TweenKind kind, EngineObject? target, Vector4 to, float duration)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Reset(kind, target, DefaultEase);
        core.To = to;
        core.Duration = duration;
        _active.Add(core);
        return core;
    }
}
