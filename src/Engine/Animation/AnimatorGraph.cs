namespace Conquest.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition switches off again when it is taken.</summary>
    Trigger,
}

/// <summary>A named value an animator keeps per instance; the controller holds only its default.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    public bool DefaultBool { get; }

    /// <summary>Slot of the value in an animator's arrays.</summary>
    internal int Index { get; }

    public override string ToString() => $"{Name} ({Type})";
}

/// <summary>
/// The states, parameters and transitions an <see cref="Animator"/> runs: content, built once and shared by
/// every animator that uses it, like any data asset. It is read-only from the moment an animator binds it, so
/// an animator's parameter slots always match it.
/// </summary>
public sealed class AnimatorGraph
{
    internal readonly List<AnimatorParameter> ParameterList = [];
    internal readonly List<AnimatorState> StateList = [];
    internal readonly List<AnimatorTransition> AnyStateTransitionList = [];
    private readonly Dictionary<string, AnimatorParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private AnimatorState? _defaultState;

    public AnimatorGraph(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => ParameterList;

    public IReadOnlyList<AnimatorState> States => StateList;

    /// <summary>Transitions checked from whatever state is current, before that state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateTransitionList;

    /// <summary>The state an animator starts in and returns to on a rebind; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            ThrowIfInUse();
            if (value is not null && !ReferenceEquals(value.Controller, this))
            {
                throw new ArgumentException($"State '{value.Name}' belongs to controller '{value.Controller.Name}', not '{Name}'.", nameof(value));
            }

            _defaultState = value;
        }
    }

    /// <summary>True once an animator has bound this controller; it cannot change after that.</summary>
    public bool IsInUse { get; private set; }

    public AnimatorGraph AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "A float parameter's default must be finite.");
        }

        AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);
        return this;
    }

    public AnimatorGraph AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);
        return this;
    }

    public AnimatorGraph AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);
        return this;
    }

    public AnimatorGraph AddTrigger(string name)
    {
        AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);
        return this;
    }

    /// <summary>Adds a state playing a clip of <paramref name="length"/> seconds.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        ThrowIfInUse();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}': a clip lasts a finite number of seconds, 0 or more.");
        }

        if (_statesByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, length, loop);
        StateList.Add(state);
        _statesByName.Add(name, state);
        _defaultState ??= state;
        return state;
    }

    /// <summary>A transition to <paramref name="target"/> that may be taken from any state.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState target)
    {
        ThrowIfInUse();
        CheckOwn(target);
        var transition = new AnimatorTransition(this, source: null, target);
        AnyStateTransitionList.Add(transition);
        return transition;
    }

    public AnimatorParameter? FindParameter(string name) =>
        _parametersByName.TryGetValue(name, out var parameter) ? parameter : null;

    public AnimatorState? FindState(string name) =>
        _statesByName.TryGetValue(name, out var state) ? state : null;

    internal void MarkInUse() => IsInUse = true;

    internal void ThrowIfInUse()
    {
        if (IsInUse)
        {
            throw new InvalidOperationException($"Controller '{Name}' is already used by an animator; build it completely before binding it.");
        }
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.Controller, this))
        {
            throw new ArgumentException($"State '{state.Name}' belongs to controller '{state.Controller.Name}', not '{Name}'.", nameof(state));
        }
    }

    internal AnimatorParameter RequireParameter(string name, string usedBy)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindParameter(name)
            ?? throw new ArgumentException($"Controller '{Name}' has no parameter '{name}' (used by {usedBy}); add the parameter before using it.", nameof(name));
    }

    private void AddParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        ThrowIfInUse();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parametersByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        }

        var parameter = new AnimatorParameter(name, type, ParameterList.Count, defaultFloat, defaultInt, defaultBool);
        ParameterList.Add(parameter);
        _parametersByName.Add(name, parameter);
    }
}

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

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    True,
    False,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A move to another state, taken at once (there is no blending headless) when all its conditions hold and,
/// if it has an exit time, the state's normalised time has reached it. A transition without conditions waits
/// for the end of the clip (exit time 1) unless it is given another exit time. Triggers among its conditions
/// are switched off when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> ConditionList = [];
    private readonly AnimatorGraph _controller;

    internal AnimatorTransition(AnimatorGraph controller, AnimatorState? source, AnimatorState target)
    {
        _controller = controller;
        Source = source;
        Target = target;
    }

    /// <summary>The state it leaves; none for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Target { get; }

    /// <summary>Normalised time of the state (1 = the end of the first play of the clip) it waits for, or none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may also restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;

    /// <summary>The exit time in force: the one set, or the end of the clip for a transition without conditions.</summary>
    internal float? EffectiveExitTime => ExitTime ?? (ConditionList.Count == 0 ? 1f : null);

    public AnimatorTransition WhenTrue(string boolParameter) => Add(boolParameter, AnimatorConditionMode.True, 0f);

    public AnimatorTransition WhenFalse(string boolParameter) => Add(boolParameter, AnimatorConditionMode.False, 0f);

    public AnimatorTransition WhenTriggered(string trigger) => Add(trigger, AnimatorConditionMode.True, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition WhenEquals(string intParameter, int value) => Add(intParameter, AnimatorConditionMode.Equals, value);

    public AnimatorTransition WhenNotEqual(string intParameter, int value) => Add(intParameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        _controller.ThrowIfInUse();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a finite normalised time of 0 or more.");
        }

        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        _controller.ThrowIfInUse();
        CanTransitionToSelf = true;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "(any state)"} -> {Target.Name}";

    private AnimatorTransition Add(string parameterName, AnimatorConditionMode mode, float threshold)
    {
        _controller.ThrowIfInUse();
        var parameter = _controller.RequireParameter(parameterName, $"transition {this}");
        bool fits = (parameter.Type, mode) switch
        {
            (AnimatorParameterType.Bool or AnimatorParameterType.Trigger, AnimatorConditionMode.True or AnimatorConditionMode.False) => true,
            (AnimatorParameterType.Float or AnimatorParameterType.Int, AnimatorConditionMode.Greater or AnimatorConditionMode.Less) => true,
            (AnimatorParameterType.Int, AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual) => true,
            _ => false,
        };

        if (!fits)
        {
            throw new ArgumentException($"Transition {this}: a {mode} condition does not apply to {parameter.Type} parameter '{parameter.Name}'.", nameof(parameterName));
        }

        if (!float.IsFinite(threshold))
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, $"Transition {this}: a threshold must be finite.");
        }

        ConditionList.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
