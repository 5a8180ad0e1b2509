using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>The mini-game's pointer: slides between two places along its strip as its animator's clip sweeps (<see cref="ExtraGoldSweep.Sweep"/>).</summary>
public sealed class SweepPointer : Component
{
    private RectTransform? _rect;

    public Animator? Animator { get; set; }

    /// <summary>Its anchored positions at either end of the sweep.</summary>
    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (Animator is { } animator && _rect is { } rect)
        {
            rect.AnchoredPosition = Vector2.Lerp(From, To, ExtraGoldSweep.Sweep(animator));
        }
    }
}
