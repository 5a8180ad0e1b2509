using System.Numerics;
using Conquest.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace Conquest.Desktop;

/// <summary>
/// The low-polygon meshes of the primitives, and the lit materials they are drawn with, collected a camera at a
/// time and drawn grouped by mesh and colour: a group of two or more goes in one instanced call. Round shapes
/// use <see cref="Segments"/> segments, or <see cref="CoarseSegments"/> when they are under
/// <see cref="CoarsePixels"/> pixels across on screen: the software renderer's cost is in triangles, and at
/// that size the coarser outline strays from the circle by about a pixel at most.
///
/// Every primitive is made of unit parts centred on the Y axis (so the mirror of <see cref="RaylibSpace"/>
/// leaves them as they are): a cube, a sphere and a plane of size 1, a cylinder and a cone of diameter and
/// height 1 (built standing on y = 0, so they are moved down by half), and half a sphere for the ends of a
/// capsule. The round ones are <see cref="RoundMesh"/>es. Nothing is allocated per frame once the groups have
/// grown to the scene's size.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int Segments = 10;

    public const int CoarseSegments = 6;

    public const float CoarsePixels = 16f;

    private const int Rings = 8;

    private const int CoarseRings = 4;

    // Light travels down, forward and a little right (engine axes), so faces towards the camera and the sky are lit.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3 Ambient = new(0.42f, 0.42f, 0.45f);

    private static readonly Matrix4x4 StandOnOrigin = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private static readonly Matrix4x4 UpsideDown = Matrix4x4.CreateRotationX(MathF.PI);

    private readonly Part[] _parts;
    private readonly Material _lit;
    private readonly Material _litInstanced;
    private readonly bool _instancing;
    private bool _disposed;
    private Vector3 _eye;
    private float _pixelsPerUnitSquared = float.PositiveInfinity;
    private bool _orthographic;

    public MeshBatch()
    {
        _parts =
        [
            new Part(Raylib.GenMeshCube(1f, 1f, 1f)),
            new Part(RoundMesh.Sphere(Segments, Rings)),
            new Part(RoundMesh.Cylinder(Segments)),
            new Part(RoundMesh.Dome(Segments, Rings / 2)),
            new Part(Raylib.GenMeshPlane(1f, 1f, 1, 1)),
            new Part(RoundMesh.Cone(Segments)),
            new Part(RoundMesh.Sphere(CoarseSegments, CoarseRings)),
            new Part(RoundMesh.Cylinder(CoarseSegments)),
            new Part(RoundMesh.Dome(CoarseSegments, CoarseRings / 2)),
            new Part(RoundMesh.Cone(CoarseSegments)),
        ];

        _lit = Raylib.LoadMaterialDefault();
        _litInstanced = Raylib.LoadMaterialDefault();
        Shader lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        Shader litInstanced = Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment);

        // A shader that fails to compile comes back unusable; raylib's default shader then draws, unlit.
        if (Raylib.IsShaderValid(lit))
        {
            SetLight(lit);
            _lit.Shader = lit;
        }

        if (Raylib.IsShaderValid(litInstanced))
        {
            litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litInstanced, "instanceTransform");
            SetLight(litInstanced);
            _litInstanced.Shader = litInstanced;
            _instancing = true;
        }
    }

    private enum MeshKind
    {
        Cube,
        Sphere,
        Cylinder,
        HalfSphere,
        Plane,
        Cone,
        CoarseSphere,
        CoarseCylinder,
        CoarseHalfSphere,
        CoarseCone,
    }

    /// <summary>
    /// The camera the next primitives are seen by: its position (raylib space), and how many pixels one unit
    /// covers at a distance of one (perspective) or anywhere (orthographic).
    /// </summary>
    public void SetView(Vector3 eye, float pixelsPerUnit, bool orthographic)
    {
        _eye = eye;
        _pixelsPerUnitSquared = pixelsPerUnit * pixelsPerUnit;
        _orthographic = orthographic;
    }

    /// <summary>Adds a primitive of full size <paramref name="size"/> placed by <paramref name="model"/> (raylib space, row vectors).</summary>
    public void Add(PrimitiveType primitive, Vector3 size, in Matrix4x4 model, Color color)
    {
        switch (primitive)
        {
            case PrimitiveType.Cube:
                Add(MeshKind.Cube, Matrix4x4.CreateScale(size) * model, color);
                break;
            case PrimitiveType.Sphere:
            {
                var placed = Matrix4x4.CreateScale(size) * model;
                Add(IsSmall(placed, true) ? MeshKind.CoarseSphere : MeshKind.Sphere, placed, color);
                break;
            }

            case PrimitiveType.Cylinder:
            {
                var placed = StandOnOrigin * Matrix4x4.CreateScale(size) * model;
                Add(IsSmall(placed, false) ? MeshKind.CoarseCylinder : MeshKind.Cylinder, placed, color);
                break;
            }

            case PrimitiveType.Cone:
            {
                var placed = StandOnOrigin * Matrix4x4.CreateScale(size) * model;
                Add(IsSmall(placed, false) ? MeshKind.CoarseCone : MeshKind.Cone, placed, color);
                break;
            }

            case PrimitiveType.Plane:
                Add(MeshKind.Plane, Matrix4x4.CreateScale(size.X, 1f, size.Z) * model, color);
                break;
            case PrimitiveType.Capsule:
                AddCapsule(size, model, color);
                break;
        }
    }

    /// <summary>Draws and empties every group. Call inside a 3D mode whose matrices are set.</summary>
    public void Flush()
    {
        foreach (var part in _parts)
        {
            part.Draw(_lit, _litInstanced, _instancing);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var part in _parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }

        // Each material owns its shader: unloading it unloads the shader (raylib's default one is left alone).
        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadMaterial(_litInstanced);
    }

    private static void SetLight(Shader shader)
    {
        var light = RaylibSpace.Point(LightDirection);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Vec3);
    }

    private static uint Pack(Color c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;

    private static Color Unpack(uint key) => new((byte)(key >> 24), (byte)(key >> 16), (byte)(key >> 8), (byte)key);

    private void AddCapsule(Vector3 size, in Matrix4x4 model, Color color)
    {
        // Round ends as tall as the capsule is wide (or the whole height, for a squat one), a tube between.
        float cap = MathF.Min(MathF.Min(size.X, size.Z), size.Y);
        float tube = size.Y - cap;
        var capScale = Matrix4x4.CreateScale(size.X, cap, size.Z);

        // The tube and its ends take one outline, so they meet without a step.
        bool small = IsSmall(Matrix4x4.CreateScale(size) * model, false);
        if (tube > 0f)
        {
            Add(small ? MeshKind.CoarseCylinder : MeshKind.Cylinder, StandOnOrigin * Matrix4x4.CreateScale(size.X, tube, size.Z) * model, color);
        }

        var end = small ? MeshKind.CoarseHalfSphere : MeshKind.HalfSphere;
        Add(end, capScale * Matrix4x4.CreateTranslation(0f, tube * 0.5f, 0f) * model, color);
        Add(end, UpsideDown * capScale * Matrix4x4.CreateTranslation(0f, -tube * 0.5f, 0f) * model, color);
    }

    /// <summary>
    /// Whether a unit round shape placed by <paramref name="placed"/> is under <see cref="CoarsePixels"/> across
    /// on screen: its widest round axis (X and Z, and Y too for a ball) against its distance from the eye.
    /// </summary>
    private bool IsSmall(in Matrix4x4 placed, bool roundUpright)
    {
        float across = MathF.Max(
            (placed.M11 * placed.M11) + (placed.M12 * placed.M12) + (placed.M13 * placed.M13),
            (placed.M31 * placed.M31) + (placed.M32 * placed.M32) + (placed.M33 * placed.M33));
        if (roundUpright)
        {
            across = MathF.Max(across, (placed.M21 * placed.M21) + (placed.M22 * placed.M22) + (placed.M23 * placed.M23));
        }

        float distance = _orthographic ? 1f : Vector3.DistanceSquared(new Vector3(placed.M41, placed.M42, placed.M43), _eye);
        return across * _pixelsPerUnitSquared < CoarsePixels * CoarsePixels * distance;
    }

    private void Add(MeshKind kind, Matrix4x4 model, Color color) => _parts[(int)kind].Add(RaylibSpace.ForRaylib(model), Pack(color));

    /// <summary>One mesh and the instances of it collected so far, with their colours.</summary>
    private sealed class Part(Mesh mesh)
    {
        private Matrix4x4[] _matrices = new Matrix4x4[64];
        private uint[] _colors = new uint[64];
        private int _count;

        public Mesh Mesh { get; } = mesh;

        public void Add(in Matrix4x4 raylibMatrix, uint color)
        {
            if (_count == _matrices.Length)
            {
                Array.Resize(ref _matrices, _count * 2);
                Array.Resize(ref _colors, _count * 2);
            }

            _matrices[_count] = raylibMatrix;
            _colors[_count] = color;
            _count++;
        }

        public void Draw(Material lit, Material litInstanced, bool instancing)
        {
            if (_count == 0)
            {
                return;
            }

            // Same colours next to each other, so each run is one call.
            Array.Sort(_colors, _matrices, 0, _count);
            int start = 0;
            while (start < _count)
            {
                uint key = _colors[start];
                int end = start + 1;
                while (end < _count && _colors[end] == key)
                {
                    end++;
                }

                Color color = Unpack(key);
                int run = end - start;
                if (run >= 2 && instancing)
                {
                    litInstanced.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                    fixed (Matrix4x4* first = &_matrices[start])
                    {
                        Raylib.DrawMeshInstanced(Mesh, litInstanced, first, run);
                    }
                }
                else
                {
                    lit.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                    for (int i = start; i < end; i++)
                    {
                        Raylib.DrawMesh(Mesh, lit, _matrices[i]);
                    }
                }

                start = end;
            }

            _count = 0;
        }
    }
}
