namespace Conquest.Game;

/// <summary>A gold pickup: answers the gold collectors' call while it lies active in the world.</summary>
public sealed class Gold() : Coin(EventManager.OnCollectGold)
{
    public override void ReturnPool()
    {
        var pool = GoldPoolManager.instance;
        if (pool is null || pool.Transform.ChildCount > 20)
        {
            Destroy(GameObject);
            return;
        }

        base.ReturnPool();
        pool.PutObject(GameObject);
    }

    protected override void Credit() => CoinManager.Required.EarnGold();
}
