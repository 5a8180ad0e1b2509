namespace Conquest.Game;

/// <summary>
/// A daily bonus claimed without an ad: its button takes the bonus at once, and it is claimable whenever it is
/// due and a city is conquered, ad or no ad.
/// </summary>
public abstract class FreeDailyBonus : DailyBonusControl
{
    /// <summary>Records the claim (a fresh day to count down), then grants.</summary>
    public sealed override void TakeBonus()
    {
        RecordClaim();
        Grant();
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
