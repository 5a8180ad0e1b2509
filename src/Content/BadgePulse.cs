/*
 * Each LateUpdate sizes the badge's square from a sine of its animator's time, and does nothing
 * while the animator or rectangle is missing.
 */
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Shows the badge's animation: the badge beats in size with its animator's clip.</summary>
public sealed class BadgePulse : Component
{
    private const float Side = 48f;

    private RectTransform? _rect;

    public Animator? Animator { get; set; }

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (Animator is not { } animator || _rect is not { } rect)
        {
            return;
        }

        // At time 0.25 the factor is 1.18, so 56.64 a side; at 0.75, 0.82.
        float beat = 1f + (0.18f * MathF.Sin(animator.NormalizedTime * MathF.Tau));
        rect.SizeDelta = new System.Numerics.Vector2(Side * beat, Side * beat);
    }
}
