using System.Reflection;

namespace Conquest.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorGraph"/> and keeps its parameters. Headless: it keeps the
/// current state and its time, and a renderer only reads them.
///
/// The rules:
/// - Each frame, in the late-update phase (after every <c>Update</c>, routine, delayed call and tween, so it
///   sees the parameters the game set this frame), an enabled animator on an active object advances its state
///   by the scaled frame time × <see cref="Speed"/> × the state's speed, firing the timed events the clip time
///   passed, then takes at most one transition: any-state transitions first, then the state's own, in the
///   order added.
/// - A timed event fires once each time the clip time passes it: again on every loop of a looping clip, once
///   for a clip that does not loop (an event at its end fires as the clip ends). An event at the time a state is
///   entered fires on its first advance. Several loops in one long frame fire each loop's events.
/// - An event calls the named parameterless method (the most derived one) on every component of the
///   animator's object that has it, enabled or not, like a message; each call goes through the world's
///   exception wrapper. An event no component answers is logged once.
/// - A trigger stays set until a transition that tests it is taken, or it is reset, or the animator rebinds.
/// - <see cref="Rebind"/> restores the default state at its start and every parameter's default.
/// - An unknown parameter or state name, or a parameter used as the wrong type, is logged as an error naming it
///   (once per name) and the call does nothing; reads answer the type's default. Without a controller the
///   animator keeps nothing and says so once, as a warning.
/// </summary>
public sealed class Animator : Component
{
    private const double Slack = GameTime.Slack;

    // A frame that spans more loops than this (a tiny looping clip, a long stall) fires only the last ones,
    // so a clip of nearly zero length cannot stall the frame.
    private const int MaxLoopsPerAdvance = 64;

    private AnimatorGraph? _controller;
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private AnimatorState? _state;
    private double _stateTime;
    private double _eventCursor;
    private int _stateVersion;
    private float _speed = 1f;
    private HashSet<(string Kind, string Name)>? _reported;
    private Dictionary<(Type, string), MethodInvoker?>? _receivers;

    /// <summary>The controller it runs. Setting one binds it: the default state and the default parameters.</summary>
    public AnimatorGraph? Controller
    {
        get => Alive(_controller);
        set
        {
            _controller = Alive(value);
            if (value is null)
            {
                _floats = [];
                _ints = [];
                _bools = [];
                _state = null;
                _stateVersion++;
                return;
            }

            value.MarkInUse();
            int count = value.ParameterList.Count;
            _floats = new float[count];
            _ints = new int[count];
            _bools = new bool[count];
            Rebind();
        }
    }

    /// <summary>Multiplies the scaled frame time the animator advances by; 0 holds it.</summary>
    public float Speed
    {
        get => Alive(_speed);
        set
        {
            ThrowIfDestroyed();
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be a finite number of 0 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>The state playing now; none without a controller or states.</summary>
    public AnimatorState? CurrentState => Alive(_state);

    public string? StateName => CurrentState?.Name;

    /// <summary>Seconds spent in the current state, every loop counted.</summary>
    public float StateTime
    {
        get
        {
            ThrowIfDestroyed();
            return (float)_stateTime;
        }
    }

    /// <summary>
    /// Time in the current state in clip lengths: 0 at its start, 1 at the end of the clip's first play, 2.5
    /// halfway through a looping clip's third play. A clip of no length counts as ended.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            ThrowIfDestroyed();
            return (float)Normalized();
        }
    }

    /// <summary>Seconds into the clip, the pose to draw: wrapped for a looping clip, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            ThrowIfDestroyed();
            if (_state is null || _state.Length <= 0f)
            {
                return 0f;
            }

            double length = _state.Length;
            return (float)(_state.Loop ? _stateTime - (Math.Floor(_stateTime / length) * length) : Math.Min(_stateTime, length));
        }
    }

    public bool IsInState(string stateName) => string.Equals(CurrentState?.Name, stateName, StringComparison.Ordinal);

    // ----- parameters -----

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator parameter '{name}' must be finite.");
        }

        if (Find(name, AnimatorParameterType.Float) is { } p)
        {
            _floats[p.Index] = value;
        }
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? _floats[p.Index] : 0f;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is { } p)
        {
            _ints[p.Index] = value;
        }
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is { } p ? _ints[p.Index] : 0;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is { } p)
        {
            _bools[p.Index] = value;
        }
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && _bools[p.Index];

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p)
        {
            _bools[p.Index] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p)
        {
            _bools[p.Index] = false;
        }
    }

    /// <summary>Whether a trigger is set and waiting for a transition to take it.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger) is { } p && _bools[p.Index];

    // ----- playing -----

    /// <summary>Back to the default state at its start, every parameter at its default, no trigger set.</summary>
    public void Rebind()
    {
        ThrowIfDestroyed();
        if (_controller is not { } controller)
        {
            return;
        }

        foreach (var p in controller.ParameterList)
        {
            _floats[p.Index] = p.DefaultFloat;
            _ints[p.Index] = p.DefaultInt;
            _bools[p.Index] = p.DefaultBool;
        }

        Enter(controller.DefaultState, 0.0);
    }

    /// <summary>
    /// Jumps to a state at <paramref name="normalizedTime"/> (in clip lengths); events before that time do not
    /// fire, one exactly at it does. Parameters keep their values.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(stateName);
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalised time is finite and 0 or more.");
        }

        if (_controller is null)
        {
            if (FirstReport("controller", string.Empty))
            {
                Log.Warning($"Animator on '{Owner.DisplayName}' has no controller; cannot play '{stateName}'.");
            }

            return;
        }

        if (_controller.FindState(stateName) is not { } state)
        {
            if (FirstReport("state", stateName))
            {
                Log.Error($"Animator on '{Owner.DisplayName}': controller '{_controller.Name}' has no state '{stateName}'.");
            }

            return;
        }

        Enter(state, normalizedTime);
    }

    /// <summary>Plays the default state from its start; parameters keep their values.</summary>
    public void Restart()
    {
        ThrowIfDestroyed();
        if (_controller is not null)
        {
            Enter(_controller.DefaultState, 0.0);
        }
    }

    protected internal override void LateUpdate() => Advance(Time.DeltaTime * _speed);

    /// <summary>Moves the current state on by <paramref name="seconds"/> (before the state's own speed).</summary>
    internal void Advance(float seconds)
    {
        if (_state is not { } state)
        {
            return;
        }

        double step = seconds * (double)state.Speed;
        if (state.SpeedParameter is { } speedParameter)
        {
            step *= Math.Max(0f, _floats[speedParameter.Index]);
        }

        _stateTime += step;
        int version = _stateVersion;
        FireEvents(state);
        if (version == _stateVersion && EnabledState && !IsDestroyed)
        {
            TakeTransition(state);
        }
    }

    private void Enter(AnimatorState? state, double normalizedTime)
    {
        _state = state;
        _stateTime = state is null ? 0.0 : normalizedTime * state.Length;

        // Just behind the start, so an event exactly at the start fires on the first advance.
        _eventCursor = _stateTime - (2 * Slack);
        _stateVersion++;
    }

    private double Normalized()
    {
        if (_state is null)
        {
            return 0.0;
        }

        return _state.Length > 0f ? _stateTime / _state.Length : 1.0;
    }

    // ----- events -----

    private void FireEvents(AnimatorState state)
    {
        // The window is (from, to], both shifted by the slack, so consecutive frames tile it without a gap or
        // an overlap while float frame lengths that fall a hair short of an event still reach it.
        double from = _eventCursor + Slack;
        double to = _stateTime + Slack;
        _eventCursor = _stateTime;
        var events = state.EventList;
        if (events.Count == 0 || to <= from)
        {
            return;
        }

        int version = _stateVersion;
        double length = state.Length;
        if (!state.Loop || length <= 0.0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time;
                if (at > from && at <= to && !Dispatch(events[i], version))
                {
                    return;
                }
            }

            return;
        }

        // Loop k holds the clip times k·length .. (k+1)·length; an event at the very end of one loop and one at
        // the start of the next fall on the same instant and both fire.
        long last = (long)Math.Floor(to / length);
        long first = Math.Max(Math.Max(0, (long)Math.Floor(from / length)), last - MaxLoopsPerAdvance);
        for (long loop = first; loop <= last; loop++)
        {
            double start = loop * length;
            for (int i = 0; i < events.Count; i++)
            {
                double at = start + events[i].Time;
                if (at > from && at <= to && !Dispatch(events[i], version))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Sends one event; false when a receiver changed the state or stopped the animator, which ends the pass.</summary>
    private bool Dispatch(AnimationEvent animationEvent, int version)
    {
        var go = Owner;
        var components = go.ComponentList;
        int count = components.Count;
        bool received = false;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform || component.IsDestroyed || Receiver(component.GetType(), animationEvent.MethodName) is not { } invoker)
            {
                continue;
            }

            received = true;
            try
            {
                invoker.Invoke(component);
            }
            catch (Exception exception)
            {
                World.ReportException(component, "animation event", exception);
            }
        }

        if (!received && FirstReport("event", animationEvent.MethodName))
        {
            Log.Error($"Animation event '{animationEvent.MethodName}' of state '{_state?.Name}' on '{go.DisplayName}' has no receiver: no component there has a parameterless method of that name.");
        }

        return version == _stateVersion && EnabledState && !IsDestroyed;
    }

    private MethodInvoker? Receiver(Type type, string name)
    {
        _receivers ??= [];
        if (_receivers.TryGetValue((type, name), out var known))
        {
            return known;
        }

        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        }

        var invoker = found is null || found.ContainsGenericParameters ? null : MethodInvoker.Create(found);
        _receivers[(type, name)] = invoker;
        return invoker;
    }

    // ----- transitions -----

    private void TakeTransition(AnimatorState state)
    {
        var chosen = Choose(_controller!.AnyStateTransitionList, state) ?? Choose(state.TransitionList, state);
        if (chosen is null)
        {
            return;
        }

        foreach (var condition in chosen.ConditionList)
        {
            if (condition.Parameter.Type == AnimatorParameterType.Trigger)
            {
                _bools[condition.Parameter.Index] = false;
            }
        }

        Enter(chosen.Target, 0.0);
    }

    private AnimatorTransition? Choose(List<AnimatorTransition> transitions, AnimatorState state)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (transition.Source is null && ReferenceEquals(transition.Target, state) && !transition.CanTransitionToSelf)
            {
                continue;
            }

            if (Holds(transition))
            {
                return transition;
            }
        }

        return null;
    }

    private bool Holds(AnimatorTransition transition)
    {
        if (transition.EffectiveExitTime is { } exitTime && Normalized() + Slack < exitTime)
        {
            return false;
        }

        var conditions = transition.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            var (parameter, mode, threshold) = conditions[i];
            int slot = parameter.Index;
            bool holds = parameter.Type switch
            {
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => _bools[slot] == (mode == AnimatorConditionMode.True),
                AnimatorParameterType.Float => mode == AnimatorConditionMode.Greater ? _floats[slot] > threshold : _floats[slot] < threshold,
                _ => mode switch
                {
                    AnimatorConditionMode.Greater => _ints[slot] > threshold,
                    AnimatorConditionMode.Less => _ints[slot] < threshold,
                    AnimatorConditionMode.Equals => _ints[slot] == (int)threshold,
                    _ => _ints[slot] != (int)threshold,
                },
            };

            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    // ----- names -----

    private AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        if (_controller is not { } controller)
        {
            if (FirstReport("controller", string.Empty))
            {
                Log.Warning($"Animator on '{Owner.DisplayName}' has no controller; parameter '{name}' is not kept.");
            }

            return null;
        }

        if (controller.FindParameter(name) is not { } parameter)
        {
            if (FirstReport("parameter", name))
            {
                Log.Error($"Animator on '{Owner.DisplayName}': controller '{controller.Name}' has no parameter '{name}'.");
            }

            return null;
        }

        if (parameter.Type != type)
        {
            if (FirstReport("type", name))
            {
                Log.Error($"Animator on '{Owner.DisplayName}': parameter '{name}' of controller '{controller.Name}' is {parameter.Type}, not {type}.");
            }

            return null;
        }

        return parameter;
    }

    /// <summary>
    /// True the first time a fault is met on this animator: the game sets its parameters every frame, and one
    /// clear line says as much as a thousand.
    /// </summary>
    private bool FirstReport(string kind, string name)
    {
        _reported ??= [];
        return _reported.Add((kind, name));
    }
}
