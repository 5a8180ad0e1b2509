namespace Conquest.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: game objects and their components.
/// Destruction is deferred to the end of the frame; until then the object is fully usable. Afterwards
/// <see cref="IsDestroyed"/> is true and touching its members throws a <see cref="DestroyedObjectException"/>,
/// so code that kept a reference finds out instead of acting on a ghost.
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject()
    {
    }

    /// <summary>True once the object was destroyed at the end of a frame (or with its scene); set by the lifecycle.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract World World { get; }

    /// <summary>Name used in messages about this object; never throws.</summary>
    internal abstract string DisplayName { get; }

    public override string ToString() => IsDestroyed ? $"{DisplayName} (destroyed)" : DisplayName;

    private protected void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new DestroyedObjectException(DisplayName);
        }
    }

    /// <summary>
    /// The guard of a member: <paramref name="value"/> when the object is alive, else the destroyed-object
    /// exception. A getter reads <c>get => Alive(_field)</c>, a setter <c>set => _field = Alive(value)</c>.
    /// </summary>
    private protected T Alive<T>(T value)
    {
        ThrowIfDestroyed();
        return value;
    }
}
