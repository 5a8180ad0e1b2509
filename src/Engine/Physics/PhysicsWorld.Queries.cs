using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// Queries read every collider taking part as it is at the moment of the call (not as the last step left it),
/// in registration order, so equal answers come out in a stable order. Queries are rare next to steps, so they
/// walk the colliders instead of keeping the grid up to date between steps.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider that the ray enters within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/>; triggers only with <paramref name="hitTriggers"/>. A collider that contains
    /// the ray's origin is not hit. On equal distances the collider registered first wins.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length is 0 or more.");
        }

        hit = default;
        float length = ray.Direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }

        var direction = ray.Direction / length;
        bool found = false;
        float best = maxDistance;
        foreach (var collider in _colliders)
        {
            if ((layerMask & (1 << collider.Owner.LayerInternal)) == 0 || (collider.IsTriggerFlag && !hitTriggers))
            {
                continue;
            }

            collider.ComputeShape(out var shape);
            if (Geometry.Raycast(shape, ray.Origin, direction, best, out float distance, out var normal) && (!found || distance < best))
            {
                found = true;
                best = distance;
                hit = new RaycastHit(collider, ray.Origin + (direction * distance), distance, normal);
            }
        }

        return found;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on a layer of <paramref name="layerMask"/>
    /// that overlap the sphere, triggers only with <paramref name="includeTriggers"/>; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(radius) || radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere's radius is a finite number of 0 or more.");
        }

        results.Clear();
        var sphere = WorldShape.Sphere(center, radius);
        foreach (var collider in _colliders)
        {
            if ((layerMask & (1 << collider.Owner.LayerInternal)) == 0 || (collider.IsTriggerFlag && !includeTriggers))
            {
                continue;
            }

            collider.ComputeShape(out var shape);
            if (Geometry.Overlaps(sphere, shape, 0f))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }
}
