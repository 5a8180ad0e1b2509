using System.Numerics;

namespace Conquest.Engine;

/// <summary>One particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime)
{
    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A short burst of small cubes: <see cref="Play"/> throws <see cref="Count"/> particles from the object's
/// position, mostly upwards, at up to <see cref="Speed"/>; they fall with <see cref="Gravity"/>, shrink, and die
/// after up to <see cref="Lifetime"/> seconds of scaled time. Particles stay where they were thrown in the world
/// (they do not move with the object). Directions, speeds and lifetimes are drawn from the world's random
/// numbers at the moment of <see cref="Play"/>, and the particles move only in the visibility pass, by the
/// frame's time, so a run with the same seed and the same frame times gives the same particles; the host only
/// reads them.
///
/// Decided: <see cref="Play"/> always throws a new burst, also while an earlier one is still flying (a muzzle
/// flash per shot); it does nothing on a disabled effect or an inactive object. <see cref="Stop"/> ends the
/// effect and clears its particles, as does disabling or deactivating it. A looping effect throws a burst every
/// <see cref="Lifetime"/> until stopped.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    // A particle lives between this share of the lifetime and the whole of it, and flies between this share
    // of the speed and the whole of it, so a burst spreads out instead of moving as one shell.
    private const float MinLifetimeShare = 0.7f;
    private const float MinSpeedShare = 0.55f;

    private Particle[] _particles = [];

    /// <summary>The burst the world's particle store added a spare array for when the effect was made; 0 before.</summary>
    internal int ReservedBurst;
    private int _alive;
    private bool _playing;
    private float _untilNextBurst;
    private int _count = 16;
    private float _speed = 4f;
    private float _lifetime = 0.6f;
    private float _particleSize = 0.2f;
    private float _gravity = 6f;

    /// <summary>Particles per burst.</summary>
    public int Count
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _count = value;
        }
    }

    public Color Color { get; set; } = new(1f, 0.8f, 0.25f);

    /// <summary>The fastest a particle leaves, in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NotNegative(value);
    }

    /// <summary>The longest a particle lives, in seconds; also the time between the bursts of a looping effect.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A lifetime is a finite number of seconds above 0.");
    }

    /// <summary>The edge of a new particle's cube; it shrinks to nothing over its life.</summary>
    public float ParticleSize
    {
        get => _particleSize;
        set => _particleSize = NotNegative(value);
    }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity is a finite number.");
    }

    public bool Looping { get; set; }

    /// <summary>Whether the effect plays by itself each time it is enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>From <see cref="Play"/> until its last particle dies (or, looping, until <see cref="Stop"/>).</summary>
    public bool IsPlaying => _playing;

    public int ParticleCount => _alive;

    /// <summary>The living particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public void Play()
    {
        ThrowIfDestroyed();
        if (!EnabledState)
        {
            return;
        }

        SetPlaying(true);
        _untilNextBurst = _lifetime;
        Burst();
    }

    public void Stop()
    {
        ThrowIfDestroyed();
        SetPlaying(false);
        Release();
    }

    internal override void Advance(float deltaTime)
    {
        if (!_playing)
        {
            return;
        }

        var fall = new Vector3(0f, -_gravity * deltaTime, 0f);
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            float age = p.Age + deltaTime;
            if (age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_alive];
                continue;
            }

            var velocity = p.Velocity + fall;
            _particles[i] = new Particle(p.Position + (velocity * deltaTime), velocity, age, p.Lifetime);
        }

        if (Looping)
        {
            _untilNextBurst -= deltaTime;
            while (_untilNextBurst <= 0f)
            {
                _untilNextBurst += _lifetime;
                Burst();
            }
        }
        else if (_alive == 0)
        {
            SetPlaying(false);
            Release();
        }
    }

    /// <summary>At rest it is a point where it stands: its bounds follow its pose until it plays.</summary>
    internal override bool BoundsFollowPose => !_playing;

    internal override Bounds ComputeBounds()
    {
        var position = Owner.TransformInternal.Position;
        if (_alive == 0)
        {
            return new Bounds(position, Vector3.Zero);
        }

        var min = position;
        var max = position;
        for (int i = 0; i < _alive; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
        }

        return Bounds.FromMinMax(min, max).Expand(_particleSize * 0.5f);
    }

    private protected override void RendererEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    private protected override void RendererDisabled()
    {
        SetPlaying(false);
        Release();
    }

    private void SetPlaying(bool playing)
    {
        _playing = playing;
        World.Cameras.ShapeChanged(this);
    }

    /// <summary>Drops the particles and hands the storage back to the world's store for other effects.</summary>
    private void Release()
    {
        _alive = 0;
        if (_particles.Length > 0)
        {
            World.Cameras.Particles.Give(_particles);
            _particles = [];
        }
    }

    private void Burst()
    {
        if (_alive + _count > _particles.Length)
        {
            var store = World.Cameras.Particles;
            var grown = store.Take(Math.Max(_alive + _count, _particles.Length * 2));
            _particles.AsSpan(0, _alive).CopyTo(grown);
            store.Give(_particles);
            _particles = grown;
        }

        var random = World.Random;
        var origin = Owner.TransformInternal.Position;
        for (int i = 0; i < _count; i++)
        {
            // A direction on the upper part of the sphere: y from 0.2 to 1, the angle around it uniform.
            float y = 0.2f + (0.8f * random.NextSingle());
            float angle = 2f * MathF.PI * random.NextSingle();
            float ring = MathF.Sqrt(1f - (y * y));
            var direction = new Vector3(ring * MathF.Cos(angle), y, ring * MathF.Sin(angle));
            float speed = _speed * (MinSpeedShare + ((1f - MinSpeedShare) * random.NextSingle()));
            float lifetime = _lifetime * (MinLifetimeShare + ((1f - MinLifetimeShare) * random.NextSingle()));
            _particles[_alive++] = new Particle(origin, direction * speed, 0f, lifetime);
        }
    }

    private static float NotNegative(float value) => float.IsFinite(value) && value >= 0f
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, "The value is finite and not negative.");
}
