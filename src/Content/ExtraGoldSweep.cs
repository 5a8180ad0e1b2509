using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// The win panel's mini-game animation: its animator's looping clip sweeps a pointer to and fro over a strip of
/// steps, and the running amount is the city's win gold times the step under the pointer. On the amount's
/// label, with the label's animator, which the mini-game stops at the press. The pointer and the amount are
/// written together from one reading of the clip, before the mini-game's own frame hook writes the text, so in
/// every frame the pointer stands over the step whose amount shows.
/// </summary>
[ExecutionOrder(-1)]
public sealed class ExtraGoldSweep : Component
{
    private int _winGold;

    public Animator? Animator { get; set; }

    public MiniGameAmountControl? Control { get; set; }

    /// <summary>The steps' multipliers of the win gold, left to right.</summary>
    public IReadOnlyList<int> Steps { get; set; } = [];

    public RectTransform? Pointer { get; set; }

    /// <summary>The pointer's anchored positions at either end of the sweep.</summary>
    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    /// <summary>Where the pointer stands along the strip, 0 at its left end and 1 at its right: out over the first half of the clip, back over the second.</summary>
    public static float Sweep(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        float phase = animator.NormalizedTime % 1f;
        return phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
    }

    /// <summary>The step under the pointer, of <paramref name="count"/> equal steps.</summary>
    private static int Step(float sweep, int count) => Math.Clamp((int)(sweep * count), 0, count - 1);

    // At once when shown, so the label never shows an amount of an earlier panel. The win gold stays as it is
    // while the panel shows.
    protected override void OnEnable()
    {
        _winGold = WinPanel.WinGold();
        Write();
    }

    protected override void Update() => Write();

    private void Write()
    {
        if (Animator is not { } animator || Steps.Count == 0)
        {
            return;
        }

        float sweep = Sweep(animator);
        if (Pointer is { } pointer)
        {
            pointer.AnchoredPosition = Vector2.Lerp(From, To, sweep);
        }

        if (Control is { } control)
        {
            control.amount = _winGold * Steps[Step(sweep, Steps.Count)];
        }
    }
}
