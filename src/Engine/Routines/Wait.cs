namespace Conquest.Engine;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    Until,
    While,
    PhysicsStep,
    Routine,
}

/// <summary>
/// What a routine waits for before its next step. Every wait names its clock: <see cref="Seconds"/> is scaled
/// time (stops at a time scale of 0), <see cref="RealSeconds"/> is real time. A routine never resumes in the
/// frame it yielded in (a physics-step wait resumes after the next physics step). A wait is a value: one may be
/// kept in a field and yielded again and again.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? body = null, Routine? routine = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Body = body;
        Handle = routine;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after the next physics step.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep);

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    internal IEnumerator<Wait>? Body { get; }

    internal Routine? Handle { get; }

    /// <summary>Resume once this many seconds of scaled time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, CheckSeconds(seconds));

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, CheckSeconds(seconds));

    /// <summary>Resume in the first frame, from the next one on, in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first frame, from the next one on, in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) =>
        new(WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Run another routine (its first step at once) and resume when it has finished.</summary>
    public static Wait For(IEnumerator<Wait> routine) =>
        new(WaitKind.Routine, body: routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>Resume when an already running routine has finished or been stopped.</summary>
    public static Wait For(Routine routine) =>
        new(WaitKind.Routine, routine: routine ?? throw new ArgumentNullException(nameof(routine)));

    private static double CheckSeconds(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite number of seconds, 0 or more.");
}
