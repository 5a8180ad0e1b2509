using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A handle on a running tween. Settings chain (<c>.SetEase(Ease.Linear).OnComplete(Done)</c>) and are read at the
/// tween's first update; the timing settings (speed-based, delay, a start value, relative) must be made before it.
///
/// A handle outlives its tween safely: once the tween has finished, been killed or lost its target, the handle is
/// inactive and every call on it does nothing, even after the engine reused the tween's storage for another one.
/// <c>default(Tween)</c> is such an inactive handle, so a field can hold "no tween" without a null.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;
    private readonly Tweens? _owner;

    internal Tween(Tweens owner, TweenCore core)
    {
        _owner = owner;
        _core = core;
        _version = core.Version;
    }

    /// <summary>Running or waiting to run: not finished, not killed, and its target not destroyed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and past its delay.</summary>
    public bool IsPlaying => Live is { Paused: false } core && (core.Started || core.DelayLeft <= 0);

    /// <summary>Seconds from start to end. A speed-based tween knows it once it has started (0 before).</summary>
    public float Duration => Live is { } core && (core.Started || !core.SpeedBased) ? core.Duration : 0f;

    /// <summary>What the tween animates (a transform, an image, a group) or the object a value tween belongs to.</summary>
    public EngineObject? Target => Live?.Target;

    private TweenCore? Live => _core is not null && _core.Version == _version && _core.IsRunning ? _core : null;

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } core)
        {
            core.Ease = ease;
        }

        return this;
    }

    /// <summary>
    /// Reads the duration given at creation as a speed (units, degrees or amount per second): the tween lasts
    /// its distance divided by that speed, the distance measured when it starts.
    /// </summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Unstarted(nameof(SetSpeedBased)) is { } core)
        {
            if (speedBased && !(core.Duration > 0f))
            {
                throw new InvalidOperationException($"A speed-based tween needs a speed above 0, not {core.Duration}.");
            }

            core.SpeedBased = speedBased;
        }

        return this;
    }

    /// <summary>Waits this many seconds (in the tween's own time) before it starts and captures its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Unstarted(nameof(SetDelay)) is { } core)
        {
            if (!float.IsFinite(seconds) || seconds < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
            }

            core.DelayLeft = seconds;
        }

        return this;
    }

    /// <summary>Runs on real frame time, so it moves on while the game is paused at time scale 0.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } core)
        {
            core.IgnoreTimeScale = ignore;
        }

        return this;
    }

    /// <summary>Reads the end value as an offset from the start (a rotation: turned further by those angles).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Unstarted(nameof(SetRelative)) is { } core)
        {
            core.Relative = relative;
        }

        return this;
    }

    /// <summary>Starts from this value instead of the current one (a fill, an alpha, one axis, a value tween).</summary>
    public Tween From(float value)
    {
        if (Unstarted(nameof(From)) is { } core)
        {
            if (core.Kind is not (TweenKind.MoveAxis or TweenKind.MoveLocalAxis or TweenKind.Fill or TweenKind.Alpha or TweenKind.Float))
            {
                throw new InvalidOperationException($"A {core.Kind} tween does not start from a single number.");
            }

            core.From = new Vector4(value, 0f, 0f, 0f);
            core.HasFrom = true;
        }

        return this;
    }

    /// <summary>Starts from this position, scale or vector, or, for a rotation, from these Euler angles in degrees.</summary>
    public Tween From(Vector3 value)
    {
        if (Unstarted(nameof(From)) is { } core)
        {
            if (core.Kind is not (TweenKind.Move or TweenKind.MoveLocal or TweenKind.Jump or TweenKind.Scale or TweenKind.Vector
                or TweenKind.Rotate or TweenKind.RotateLocal))
            {
                throw new InvalidOperationException($"A {core.Kind} tween does not start from a vector.");
            }

            core.From = core.IsRotation ? TweenCore.FromQuaternion(Rotations.Euler(value)) : new Vector4(value, 0f);
            core.HasFrom = true;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is completed); never when it is killed.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } core)
        {
            core.Completed = callback;
        }

        return this;
    }

    public Tween Pause()
    {
        if (Live is { } core)
        {
            core.Paused = true;
        }

        return this;
    }

    public Tween Play()
    {
        if (Live is { } core)
        {
            core.Paused = false;
        }

        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (Live is { } core)
        {
            core.Alive = false;
        }
    }

    /// <summary>Jumps to the end value, calls the completion callback and ends the tween.</summary>
    public void Complete()
    {
        if (Live is { } core)
        {
            _owner!.Complete(core);
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    private TweenCore? Unstarted(string setting)
    {
        var core = Live;
        if (core is { Started: true })
        {
            throw new InvalidOperationException($"{setting} must be set before the tween's first update.");
        }

        return core;
    }
}
