using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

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
