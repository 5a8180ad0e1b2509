namespace Conquest.Game;

/// <summary>The gold collector: when a flag is taken it calls every gold pickup lying in the world.</summary>
public sealed class GoldCollector : CollectorBase
{
    public void CollectAfterWin() => EventManager.OnCollectGold.Invoke(GameObject);

    protected override void Start() => (_sinceStart = new() { { EventManager.OnTakeFlag, CollectAfterWin } }).AddAll();
}
