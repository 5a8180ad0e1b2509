namespace Conquest.Engine;

/// <summary>
/// Orders the start (and per-frame) hooks of a component type: lower runs earlier; types without it run at 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
