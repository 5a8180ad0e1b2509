namespace Conquest.Game;

/// <summary>
/// Nukes once a day for a rewarded ad: the remote amount, read at the claim, is granted to the nuke button through
/// both variants' grant events, the gold variant's first; only the running variant listens, so it counts once.
/// </summary>
public sealed class DailyNuke : DailyBonusControl
{
    public override void TakeBonus()
    {
        int count = RemoteConfigManager.Required.GetDailyAmount(id);
        NukeUIControlWithCoin.OnSetNuke.Invoke(count);
        NukeUIControlWithAd.OnSetNuke.Invoke(count);
        FirebaseManager.SendEvent("Daily_Nuke", "DailyNukeBonus");
    }
}
