namespace Conquest.Engine;

/// <summary>A volume that takes part in contacts. The concrete shapes are sphere, box and capsule.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes; a solid collider reports collisions.</summary>
    public bool IsTrigger { get; set; }
}
