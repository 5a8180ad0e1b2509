namespace Conquest.Game;

/// <summary>A gold pickup: answers the gold collectors' call while it lies active in the world.</summary>
public sealed class Gold : Coin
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

    protected override void OnEnable() => (_whileEnabled ??= new() { { EventManager.OnCollectGold, StartCollect } }).AddAll();
}
