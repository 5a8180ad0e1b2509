namespace Conquest.Game;

/// <summary>Free money once a day, counted up on the balance.</summary>
public sealed class DailyFreeMoney : FreeDailyBonus
{
    protected override void Grant()
    {
        CoinManager.Required.EarnMoneyWithBuy(_amount);
        FirebaseManager.SendEvent("Daily_Free_Money", "dailyFreeMoney");
    }
}
