namespace Conquest.Game;

/// <summary>Money once a day for a rewarded ad, counted up on the balance.</summary>
public sealed class DailyMoney : DailyBonusControl
{
    public override void TakeBonus()
    {
        CoinManager.Required.EarnMoneyWithBuy(_amount);
        FirebaseManager.SendEvent("Daily_Money", "dailyMoneyBonus");
    }
}
