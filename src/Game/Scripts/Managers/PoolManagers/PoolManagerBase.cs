using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A singleton pool whose children are the pooled objects.</summary>
public abstract class PoolManagerBase<T> : Singleton<T>
    where T : PoolManagerBase<T>
{
    /// <summary>What the pool copies to make new objects.</summary>
    public Prefab? template;

    /// <summary>Hands out one object under <paramref name="parent"/> (none: the scene root).</summary>
    public abstract GameObject TakeObject(Transform? parent);

    /// <summary>Takes an object back.</summary>
    public abstract void PutObject(GameObject pooled);
}

/// <summary>
/// The pickups' growing pool: a take copies one more template while the pool holds four or fewer, then hands
/// out the first child as it is (active or not: the caller places and activates it); a put only re-parents.
/// </summary>
public abstract class CoinPoolManager<T> : PoolManagerBase<T>
    where T : CoinPoolManager<T>
{
    public override GameObject TakeObject(Transform? parent)
    {
        if (Transform.ChildCount <= 4)
        {
            Instantiate(template ?? throw new InvalidOperationException($"The pool '{Name}' has no template."), Transform);
        }

        var taken = Transform.GetChild(0);
        taken.SetParent(parent);
        return taken.GameObject;
    }

    public override void PutObject(GameObject pooled) => pooled.Transform.SetParent(Transform);
}

public sealed class GoldPoolManager : CoinPoolManager<GoldPoolManager>;

public sealed class MoneyPoolManager : CoinPoolManager<MoneyPoolManager>;

/// <summary>A component without behaviour that marks the turret info pool's object.</summary>
public sealed class TurretInfoPool : Component;

/// <summary>A component without behaviour that marks an object carrying an id.</summary>
public sealed class IdSetter : Component;
