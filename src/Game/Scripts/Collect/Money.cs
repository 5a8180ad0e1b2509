namespace Conquest.Game;

/// <summary>A money pickup: answers the money collectors' call while it lies active in the world.</summary>
public sealed class Money() : Coin(EventManager.OnCollectMoney)
{
    public override void ReturnPool()
    {
        var pool = MoneyPoolManager.instance;
        if (pool is null || pool.Transform.ChildCount > 20)
        {
            Destroy(GameObject);
            return;
        }

        base.ReturnPool();
        pool.PutObject(GameObject);
    }

    protected override void Credit() => CoinManager.Required.EarnMoney();
}
