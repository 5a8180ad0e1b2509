namespace Conquest.Engine;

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
