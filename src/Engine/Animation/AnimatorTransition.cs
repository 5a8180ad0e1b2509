namespace Conquest.Engine;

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
