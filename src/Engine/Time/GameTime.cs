namespace Conquest.Engine;

/// <summary>
/// The world's clock. Nothing here reads the wall clock: the host hands every frame its length, so a test
/// steps exact times. Scaled time feeds the physics accumulator, so at a time scale of 0 no physics step runs
/// while frames, real-time waits and unscaled time go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>More physics steps than this in one frame are dropped, so a long stall does not spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    // Times accumulate in double so that many small float frames do not drift; a tiny slack absorbs the
    // rounding of float frame lengths (0.06f is a hair under three 0.02f steps).
    internal const double Slack = 1e-6;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _accumulator;

    internal GameTime()
    {
    }

    /// <summary>Multiplies frame time into scaled time; 0 pauses the game.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Length of a physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled length of this frame, or of the physics step while one runs.</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : ScaledFrameTime;

    /// <summary>Real length of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began; inside a physics step, the time of that step.</summary>
    public float TimeSinceStart => (float)(InPhysicsStep ? FixedTimeExact : ScaledTimeExact);

    /// <summary>Real seconds since the world began.</summary>
    public float RealTimeSinceStart => (float)RealTimeExact;

    /// <summary>Scaled seconds at the end of the last physics step.</summary>
    public float FixedTimeSinceStart => (float)FixedTimeExact;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>The frame rate the host should hold; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; private set; }

    internal float ScaledFrameTime { get; private set; }

    internal double ScaledTimeExact { get; private set; }

    internal double RealTimeExact { get; private set; }

    internal double FixedTimeExact { get; private set; }

    internal void BeginFrame(float seconds)
    {
        FrameCount++;
        UnscaledDeltaTime = seconds;
        ScaledFrameTime = seconds * _timeScale;
        RealTimeExact += seconds;
        ScaledTimeExact += ScaledFrameTime;
        _accumulator += ScaledFrameTime;
    }

    /// <summary>How many physics steps this frame owes; the backlog past the cap is dropped.</summary>
    internal int TakePhysicsSteps()
    {
        double step = _fixedDeltaTime;
        long owed = (long)Math.Floor((_accumulator + Slack) / step);
        if (owed <= 0)
        {
            return 0;
        }

        int steps = (int)Math.Min(owed, MaxPhysicsStepsPerFrame);
        _accumulator = Math.Max(0, _accumulator - (owed * step));

        // Dropped steps still move the physics clock on, so it stays in step with scaled time.
        FixedTimeExact += (owed - steps) * step;
        return steps;
    }

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        PhysicsStepCount++;
        FixedTimeExact += _fixedDeltaTime;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
