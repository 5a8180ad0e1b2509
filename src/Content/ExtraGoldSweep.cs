using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The win panel's mini-game animation: its animator's looping clip sweeps a pointer to and fro over a strip of
/// steps, and the running amount is the city's win gold times the step under the pointer. On the amount's
/// label, with the label's animator; the pointer follows its own animator the same way (<see cref="SweepPointer"/>).
/// Both read their clip in the frame update, so in one frame the amount and the pointer agree.
/// </summary>
public sealed class ExtraGoldSweep : Component
{
    public Animator? Animator { get; set; }

    public MiniGameAmountControl? Control { get; set; }

    /// <summary>The steps' multipliers of the win gold, left to right.</summary>
    public IReadOnlyList<int> Steps { get; set; } = [];

    /// <summary>Where the pointer stands along the strip, 0 at its left end and 1 at its right: out over the first half of the clip, back over the second.</summary>
    public static float Sweep(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        float phase = animator.NormalizedTime % 1f;
        return phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
    }

    /// <summary>The step under the pointer, of <paramref name="count"/> equal steps.</summary>
    private static int Step(float sweep, int count) => Math.Clamp((int)(sweep * count), 0, count - 1);

    // At once when shown, so the label never shows an amount of an earlier panel.
    protected override void OnEnable() => Write();

    protected override void Update() => Write();

    private void Write()
    {
        if (Animator is { } animator && Control is { } control && Steps.Count > 0)
        {
            control.amount = WinPanel.WinGold() * Steps[Step(Sweep(animator), Steps.Count)];
        }
    }
}
