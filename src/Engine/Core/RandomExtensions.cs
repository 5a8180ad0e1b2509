using System.Numerics;

namespace Conquest.Engine;

/// <summary>Random values the game asks for beyond plain numbers.</summary>
public static class RandomExtensions
{
    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(this Random random, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(random);
        return min + ((max - min) * (float)random.NextDouble());
    }

    /// <summary>A point uniformly inside the sphere of radius 1 around the origin.</summary>
    public static Vector3 InsideUnitSphere(this Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        while (true)
        {
            var point = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }
}
