using System.Numerics;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// Indexed meshes of round shapes turned about the Y axis, with as few triangles as their outline needs: a side
/// that is straight from end to end (a tube, a cone) is one band, not a stack of them, and a pole or the centre
/// of a cap is a fan. The software renderer's cost is in vertices and triangles, and these share their vertices.
///
/// A shape is a list of strips; a strip is a list of rings, each ring a radius, a height and the normal there in
/// the plane of the axis (outwards, up). Neighbouring rings of a strip are joined by a band of triangles.
/// </summary>
internal static class RoundMesh
{
    /// <summary>A ball of diameter 1 centred on the origin, in <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        var strip = new Ring[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float angle = MathF.PI * k / rings;
            strip[k] = new Ring(0.5f * MathF.Sin(angle), -0.5f * MathF.Cos(angle), MathF.Sin(angle), -MathF.Cos(angle));
        }

        return Build(segments, [strip]);
    }

    /// <summary>The top half of a ball of diameter 1, from its rim at y = 0 to its pole, open below.</summary>
    public static Mesh Dome(int segments, int rings)
    {
        var strip = new Ring[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float angle = MathF.PI * 0.5f * k / rings;
            strip[k] = new Ring(0.5f * MathF.Cos(angle), 0.5f * MathF.Sin(angle), MathF.Cos(angle), MathF.Sin(angle));
        }

        return Build(segments, [strip]);
    }

    /// <summary>A closed tube of diameter and height 1 standing on y = 0.</summary>
    public static Mesh Cylinder(int segments) => Build(
        segments,
        [
            [new Ring(0.5f, 0f, 1f, 0f), new Ring(0.5f, 1f, 1f, 0f)],
            [new Ring(0.5f, 1f, 0f, 1f), new Ring(0f, 1f, 0f, 1f)],
            [new Ring(0f, 0f, 0f, -1f), new Ring(0.5f, 0f, 0f, -1f)],
        ]);

    /// <summary>A closed cone of diameter and height 1 standing on its base at y = 0.</summary>
    public static Mesh Cone(int segments)
    {
        // The side leans in by half a unit over one up: its normal leans out by the same.
        var side = Vector2.Normalize(new Vector2(1f, 0.5f));
        return Build(
            segments,
            [
                [new Ring(0.5f, 0f, side.X, side.Y), new Ring(0f, 1f, side.X, side.Y)],
                [new Ring(0f, 0f, 0f, -1f), new Ring(0.5f, 0f, 0f, -1f)],
            ]);
    }

    private static unsafe Mesh Build(int segments, Ring[][] strips)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var strip in strips)
        {
            int first = positions.Count;
            foreach (var ring in strip)
            {
                // A point (a pole, an apex, a cap's centre) faces along the axis, the mean of the faces around
                // it, so its fan shades without a crease between neighbours.
                float outwards = ring.Radius > 0f ? ring.Out : 0f;
                for (int i = 0; i < segments; i++)
                {
                    float angle = MathF.Tau * i / segments;
                    float sin = MathF.Sin(angle);
                    float cos = MathF.Cos(angle);
                    positions.Add(new Vector3(ring.Radius * cos, ring.Height, ring.Radius * sin));
                    normals.Add(Vector3.Normalize(new Vector3(outwards * cos, ring.Up, outwards * sin)));
                }
            }

            for (int k = 0; k + 1 < strip.Length; k++)
            {
                int a = first + (k * segments);
                int b = a + segments;
                for (int i = 0; i < segments; i++)
                {
                    int next = (i + 1) % segments;

                    // A ring of radius 0 is a single point: its side of the band is a fan, not a strip.
                    if (strip[k].Radius == 0f)
                    {
                        AddFacingOut(positions, normals, triangles, a + i, b + next, b + i);
                    }
                    else if (strip[k + 1].Radius == 0f)
                    {
                        AddFacingOut(positions, normals, triangles, a + i, a + next, b + i);
                    }
                    else
                    {
                        AddFacingOut(positions, normals, triangles, a + i, a + next, b + next);
                        AddFacingOut(positions, normals, triangles, a + i, b + next, b + i);
                    }
                }
            }
        }

        var mesh = new Mesh(positions.Count, triangles.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertexSpan = mesh.VerticesAs<Vector3>();
        var normalSpan = mesh.NormalsAs<Vector3>();
        var texSpan = mesh.TexCoordsAs<Vector2>();
        var indexSpan = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            vertexSpan[i] = positions[i];
            normalSpan[i] = normals[i];
            texSpan[i] = Vector2.Zero;
        }

        for (int i = 0; i < triangles.Count; i++)
        {
            indexSpan[i] = (ushort)triangles[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from outside (the side its normals point to).</summary>
    private static void AddFacingOut(List<Vector3> positions, List<Vector3> normals, List<int> triangles, int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        bool outward = Vector3.Dot(face, normals[a] + normals[b] + normals[c]) >= 0f;
        triangles.Add(a);
        triangles.Add(outward ? b : c);
        triangles.Add(outward ? c : b);
    }

    private readonly record struct Ring(float Radius, float Height, float Out, float Up);
}
