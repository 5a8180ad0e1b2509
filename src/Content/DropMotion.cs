using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// The parachute's descent: while its animator is in the drop state the object sinks from its start height to
/// the ground, following the clip's time, so the landing event at the clip's end lands it.
/// </summary>
public sealed class DropMotion : Component
{
    public Animator? Animator { get; set; }

    public string DropState { get; set; } = "Drop";

    public float Height { get; set; } = 12f;

    protected override void LateUpdate()
    {
        if (Animator is not { } animator)
        {
            return;
        }

        float t = animator.IsInState(DropState) ? Math.Clamp(animator.NormalizedTime, 0f, 1f) : 0f;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = Height * (1f - t) * (1f - t) };
    }
}
