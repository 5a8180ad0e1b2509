namespace Conquest.Game;

/// <summary>Gold once a day for a rewarded ad, counted up on the balance.</summary>
public sealed class DailyGold : DailyBonusControl
{
    public override void TakeBonus()
    {
        CoinManager.Required.EarnGoldWithBuy(_amount);
        FirebaseManager.SendEvent("Daily_Gold", "dailyGoldBonus");
    }
}
