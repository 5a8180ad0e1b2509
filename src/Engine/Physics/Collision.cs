namespace Conquest.Engine;

/// <summary>What a solid contact reports to one side: the other side's collider.</summary>
public sealed class Collision
{
    internal Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the other collider belongs to, or none for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
