namespace Conquest.Engine;

/// <summary>A method called by name when a state's clip time passes <see cref="Time"/> (seconds into the clip).</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>One state of a controller: a clip with a length, whether it loops, its timed events and transitions.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimationEvent> EventList = [];
    internal readonly List<AnimatorTransition> TransitionList = [];

    internal AnimatorState(AnimatorGraph controller, string name, float length, bool loop)
    {
        Controller = controller;
        Name = name;
        Length = length;
        Loop = loop;
    }

    public AnimatorGraph Controller { get; }

    public string Name { get; }

    /// <summary>Length of the clip in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>A float parameter that also multiplies the speed while this state plays, or none.</summary>
    public AnimatorParameter? SpeedParameter { get; private set; }

    /// <summary>The timed events, by time; events at the same time in the order added.</summary>
    public IReadOnlyList<AnimationEvent> Events => EventList;

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>Calls <paramref name="methodName"/> each time the clip passes <paramref name="time"/> seconds.</summary>
    public AnimatorState AddEvent(float time, string methodName)
    {
        Controller.ThrowIfInUse();
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!float.IsFinite(time) || time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"State '{Name}': event '{methodName}' must lie within the clip, 0 to {Length} s.");
        }

        int at = EventList.Count;
        while (at > 0 && EventList[at - 1].Time > time)
        {
            at--;
        }

        EventList.Insert(at, new AnimationEvent(time, methodName));
        return this;
    }

    public AnimatorState WithSpeed(float speed)
    {
        Controller.ThrowIfInUse();
        if (!float.IsFinite(speed) || speed < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{Name}': the speed must be a finite number of 0 or more.");
        }

        Speed = speed;
        return this;
    }

    public AnimatorState WithSpeedParameter(string floatParameter)
    {
        Controller.ThrowIfInUse();
        var parameter = Controller.RequireParameter(floatParameter, $"the speed of state '{Name}'");
        if (parameter.Type != AnimatorParameterType.Float)
        {
            throw new ArgumentException($"State '{Name}': the speed parameter '{parameter.Name}' is {parameter.Type}, not Float.", nameof(floatParameter));
        }

        SpeedParameter = parameter;
        return this;
    }

    /// <summary>A transition from this state to <paramref name="target"/> (which may be this state, to restart it).</summary>
    public AnimatorTransition AddTransition(AnimatorState target)
    {
        Controller.ThrowIfInUse();
        Controller.CheckOwn(target);
        var transition = new AnimatorTransition(Controller, this, target);
        TransitionList.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
