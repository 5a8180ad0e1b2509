using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The mini-game of the win panel: a running amount that a tap freezes; the rewarded ad pays the frozen one.
///
/// Decided: the amount frozen is the one the text shows. The animation writes <see cref="amount"/> in its own
/// frame hook, which may come after this one's, so at a press the amount may already be a step on from the
/// number on screen; the player is paid what they saw.
/// </summary>
public sealed class MiniGameAmountControl : Component
{
    public Text? _text;

    /// <summary>The running amount, written every frame by the amount's animation.</summary>
    public int amount;

    /// <summary>The amount frozen last (0 before the first freeze).</summary>
    public int _amounResult;

    public Animator? _animatorController;
    public Animator? _arrowAnim;
    public bool _isStop;

    /// <summary>The amount the text shows, so it is rewritten (a new string) only when the amount moved.</summary>
    private int? _shown;

    public void StopAnim()
    {
        _isStop = true;
        _amounResult = _shown ?? amount;
        SetAnimators(false);
    }

    protected override void OnEnable()
    {
        _shown = null;
        _animatorController = _text?.GetComponent<Animator>();
        SetAnimators(true);
        _isStop = false;
    }

    protected override void OnDisable() => _isStop = false;

    protected override void Update()
    {
        if (!_isStop && _text is not null && _shown != amount)
        {
            _shown = amount;
            _text.Value = amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetAnimators(bool on)
    {
        if (_animatorController is not null)
        {
            _animatorController.Enabled = on;
        }

        if (_arrowAnim is not null)
        {
            _arrowAnim.Enabled = on;
        }
    }
}
