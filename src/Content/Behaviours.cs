using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Carries its object round a circle in the ground plane, seen from above anticlockwise.</summary>
public sealed class Orbiter : Component
{
    private float _angle;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 2f;

    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
    }
}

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

/// <summary>
/// Poses a character's model from its animator, so the animation can be seen: a bob while running, a lean
/// while fighting, lying down when dead, a spin while dancing.
/// </summary>
public sealed class CharacterPose : Component
{
    private float _phase;

    public Animator? Animator { get; set; }

    protected override void LateUpdate()
    {
        if (Animator is not { } animator)
        {
            return;
        }

        float run = animator.GetFloat("direction");
        int state = animator.GetInteger("state");
        _phase += Time.DeltaTime * (4f + run);
        float bob = run > 0.01f ? MathF.Abs(MathF.Sin(_phase * 2f)) * 0.18f : 0f;
        Transform.LocalPosition = new Vector3(0f, bob, 0f);
        if (state == 2)
        {
            Transform.LocalEulerAngles = new Vector3(-85f, 0f, 0f);
        }
        else if (animator.IsInState("Dance"))
        {
            Transform.LocalEulerAngles = new Vector3(0f, animator.NormalizedTime * 720f, 0f);
        }
        else
        {
            Transform.LocalEulerAngles = new Vector3(state == 1 ? 8f : run > 0.01f ? 12f : 0f, 0f, 0f);
        }
    }
}

/// <summary>Folds a base look down while its animator's "close" is set (packed for the trip) and up again after.</summary>
public sealed class PackPose : Component
{
    private float _fold = 1f;

    public Animator? Animator { get; set; }

    protected override void LateUpdate()
    {
        bool packed = Animator?.GetBool("close") == true;
        _fold = Math.Clamp(_fold + ((packed ? -2f : 2f) * Time.DeltaTime), 0.25f, 1f);
        Transform.LocalScale = new Vector3(1f, _fold, 1f);
    }
}
