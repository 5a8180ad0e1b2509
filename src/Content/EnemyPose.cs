using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// Poses an enemy's model from its animator, so its state can be seen: a march bob while walking, falling
/// backwards when dead, upright otherwise.
/// </summary>
public sealed class EnemyPose : Component
{
    public const string Stand = "Stand";
    public const string Walk = "Walk";
    public const string Dead = "Dead";

    public Animator? Animator { get; set; }

    protected override void LateUpdate()
    {
        if (Animator is not { } animator)
        {
            return;
        }

        if (animator.IsInState(Dead))
        {
            float fall = Math.Clamp(animator.NormalizedTime, 0f, 1f);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalEulerAngles = new Vector3(-88f * fall, 0f, 0f);
        }
        else if (animator.IsInState(Walk))
        {
            float phase = animator.NormalizedTime * MathF.Tau;
            Transform.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(phase)) * 0.12f, 0f);
            Transform.LocalEulerAngles = new Vector3(6f, 0f, MathF.Sin(phase) * 4f);
        }
        else
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalEulerAngles = Vector3.Zero;
        }
    }
}
