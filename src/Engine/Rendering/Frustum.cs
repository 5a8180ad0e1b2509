using System.Numerics;
using System.Runtime.CompilerServices;

namespace Conquest.Engine;

/// <summary>
/// A view's six world-space planes, normals pointing in, each kept with its normal's absolute values, which is
/// all the box test needs: a value, so the visibility pass holds its cameras' views side by side.
/// </summary>
internal struct Frustum
{
    private Planes _planes;

    public void Set(int index, Plane plane) => _planes[index] = new FrustumPlane(plane.Normal, plane.D, Vector3.Abs(plane.Normal));

    /// <summary>Whether a box reaches into the view: no plane has it wholly on its outer side.</summary>
    public readonly bool Reaches(in Bounds bounds)
    {
        foreach (ref readonly var plane in (ReadOnlySpan<FrustumPlane>)_planes)
        {
            float reach = (plane.Reach.X * bounds.Extents.X) + (plane.Reach.Y * bounds.Extents.Y) + (plane.Reach.Z * bounds.Extents.Z);
            if (Vector3.Dot(plane.Normal, bounds.Center) + plane.D + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct FrustumPlane(Vector3 Normal, float D, Vector3 Reach);

    [InlineArray(6)]
    private struct Planes
    {
        private FrustumPlane _plane;
    }
}
