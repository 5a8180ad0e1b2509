using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Base of the scene singletons: the first instance of <typeparamref name="T"/> to be created registers itself
/// as <see cref="instance"/>; a later duplicate destroys its own object. A registered instance whose object was
/// destroyed (its scene ended) counts as none, so the managers of a reloaded scene register afresh; so does one
/// left in a world that is no longer the game's.
///
/// Callers say by how they ask whether the manager may be missing. <see cref="Required"/> is the rule: where the
/// behaviour needs the manager (a payment, a purchase, a panel joining the back-key stack), its absence is a fault
/// that names it, never a step silently skipped. <c>instance?.</c> only where the behaviour says "when it
/// exists": a refresh, a sound or an effect, a panel leaving the stack while its scene ends, a part kept across
/// loads asking a scene's manager. A listener list built before the manager may be there names the event by a
/// function, asked when the list joins: <c>{ () => CoinManager.instance?.OnChangeGold, Refresh }</c>.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? _registered;

    /// <summary>Keep the registered instance across scene loads (detached to the root first).</summary>
    public bool _isDontDestroy;

    /// <summary>The registered instance, or none.</summary>
    public static T? instance => GameServices.Live(_registered);

    /// <summary>The registered instance, for code that cannot go on without it: none is a failure naming the type.</summary>
    public static T Required => instance ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    /// <summary>Registers this instance, or destroys the duplicate's object. Overriders call this first.</summary>
    protected override void Awake()
    {
        var registered = instance;
        if (registered is null)
        {
            _registered = (T)this;
        }
        else if (!ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }

        if (_isDontDestroy)
        {
            World.KeepAcrossLoads(GameObject);
        }
    }
}
