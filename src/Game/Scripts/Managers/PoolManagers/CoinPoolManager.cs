using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The pickups' growing pool: a take copies one more template while the pool holds four or fewer, then hands
/// out the first child as it is (active or not: the caller places and activates it); a put only re-parents.
/// </summary>
public abstract class CoinPoolManager<T> : PoolManagerBase<T>
    where T : CoinPoolManager<T>
{
    /// <summary>A take copies the template first while the pool holds this many or fewer.</summary>
    public const int Spare = 4;

    public override GameObject TakeObject(Transform? parent)
    {
        if (Transform.ChildCount <= Spare)
        {
            Instantiate(template ?? throw new InvalidOperationException($"The pool '{Name}' has no template."), Transform);
        }

        var taken = Transform.GetChild(0);
        taken.SetParent(parent);
        return taken.GameObject;
    }

    public override void PutObject(GameObject pooled) => pooled.Transform.SetParent(Transform);
}
