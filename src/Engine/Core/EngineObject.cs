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

public static class EngineObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}

/// <summary>Thrown when code touches an object that was destroyed.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    public DestroyedObjectException(string objectName)
        : base($"The object '{objectName}' has been destroyed but is still being used.")
    {
        ObjectName = objectName;
    }

    public DestroyedObjectException()
        : this("(unknown)")
    {
    }

    public DestroyedObjectException(string message, Exception innerException)
        : base(message, innerException)
    {
        ObjectName = "(unknown)";
    }

    public string ObjectName { get; }
}

/// <summary>
/// Orders the start (and per-frame) hooks of a component type: lower runs earlier; types without it run at 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
