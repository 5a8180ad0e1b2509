/*
 * Carries the destroyed object's name both in the message and in ObjectName; handlers for
 * InvalidOperationException catch it too.
 */
namespace Conquest.Engine;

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

    /// <summary>
    /// Takes the whole message, unlike the one-string constructor, which takes a name, so
    /// ObjectName is "(unknown)" here.
    /// </summary>
    public DestroyedObjectException(string message, Exception innerException)
        : base(message, innerException)
    {
        ObjectName = "(unknown)";
    }

    public string ObjectName { get; }
}
