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
