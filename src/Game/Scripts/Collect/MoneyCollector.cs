namespace Conquest.Game;

/// <summary>The money collector: when a flag is taken it calls every money pickup lying in the world.</summary>
public sealed class MoneyCollector : CollectorBase
{
    public void CollectAfterWin() => EventManager.OnCollectMoney.Invoke(GameObject);

    protected override void Start() => (_sinceStart = new() { { EventManager.OnTakeFlag, CollectAfterWin } }).AddAll();
}
