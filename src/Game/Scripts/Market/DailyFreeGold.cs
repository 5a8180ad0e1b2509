namespace Conquest.Game;

/// <summary>Free gold once a day, counted up on the balance.</summary>
public sealed class DailyFreeGold : FreeDailyBonus
{
    protected override void Grant()
    {
        CoinManager.Required.EarnGoldWithBuy(_amount);
        FirebaseManager.SendEvent("Daily_Free_Gold", "dailyFreeGold");
    }
}
