using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A daily bonus claimed without an ad: its button takes the bonus at once, and it is claimable whenever it is
/// due and a city is conquered, ad or no ad.
/// </summary>
public abstract class FreeDailyBonus : DailyBonusControl
{
    /// <summary>Grants, and records the claim (a fresh day to count down) in the same commit, so a kill keeps both or neither.</summary>
    public sealed override void TakeBonus()
    {
        using (World.Preferences.Batch())
        {
            Grant();
            RecordClaim();
        }
    }

    public override void CheckAdButtonVisibility()
    {
        _addButton.SetInteractable(false);
        if (OpenIfClaimable())
        {
            _addButton.SetInteractable(true);
        }
    }

    /// <summary>The credit and its analytics event.</summary>
    protected abstract void Grant();

    protected override void Claim() => TakeBonus();
}
