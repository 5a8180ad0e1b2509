using System.Numerics;
using Conquest.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Conquest.Desktop;

/// <summary>
/// Draws the world's active renderers as one camera sees them, into the camera's rectangle of the window:
/// clears it to the camera's background, then the lit meshes and the particles (grouped by
/// <see cref="MeshBatch"/>), then the unlit lines and trails as flat bands turned to the camera. Only
/// renderers the camera sees (its layers, its view) are drawn: those the engine's visibility pass found, so
/// nothing is bounded or tested again here. A mesh with a silhouette is drawn after the other opaque ones: its
/// silhouette first, over everything and leaving the depth alone, then the mesh itself, which covers the
/// silhouette wherever nothing stands in front of it.
/// </summary>
internal sealed class CameraPass(MeshBatch meshes)
{
    // Any camera does: BeginMode3D only pushes raylib's matrices, and they are replaced at once.
    private static readonly Camera3D Placeholder = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private readonly MeshBatch _meshes = meshes;
    private readonly List<MeshRenderer> _silhouetted = [];
    private Vector3 _eye;
    private Vector3 _viewForward;
    private bool _orthographic;

    public void Draw(Camera camera, int screenWidth, int screenHeight)
    {
        var rect = camera.PixelRect;
        int x = (int)MathF.Round(rect.X);
        int y = (int)MathF.Round(rect.Y);
        int width = (int)MathF.Round(rect.Right) - x;
        int height = (int)MathF.Round(rect.Top) - y;
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // The engine's pixel rectangle and OpenGL's viewport both count from the bottom-left; raylib's
        // scissor counts from the top.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Raylib.BeginScissorMode(x, screenHeight - (y + height), width, height);
        Raylib.ClearBackground(RaylibSpace.Color(camera.BackgroundColor with { A = 1f }));

        Raylib.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(RaylibSpace.ForRaylib(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(RaylibSpace.ForRaylib(RaylibSpace.View(camera)));

        var cameraTransform = camera.Transform;
        _eye = RaylibSpace.Point(cameraTransform.Position);
        _viewForward = RaylibSpace.Point(cameraTransform.Forward);
        _orthographic = camera.Orthographic;
        float pixelsPerUnit = _orthographic
            ? height / (2f * camera.OrthographicSize)
            : height / (2f * MathF.Tan(camera.CurrentFieldOfView * (MathF.PI / 360f)));
        _meshes.SetView(_eye, pixelsPerUnit, _orthographic);

        var renderers = camera.VisibleRenderers;
        foreach (var renderer in renderers)
        {
            switch (renderer)
            {
                case MeshRenderer { Silhouette: not null } mesh when !IsSeeThrough(mesh):
                    _silhouetted.Add(mesh);
                    break;
                case MeshRenderer mesh when !IsSeeThrough(mesh):
                    AddMesh(mesh);
                    break;
                case ParticleEffect effect when effect.ParticleCount > 0:
                    AddParticles(effect);
                    break;
            }
        }

        _meshes.Flush();

        if (_silhouetted.Count > 0)
        {
            foreach (var mesh in _silhouetted)
            {
                AddMesh(mesh, mesh.Silhouette!.Value);
            }

            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            _meshes.Flush();
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            foreach (var mesh in _silhouetted)
            {
                AddMesh(mesh);
            }

            _meshes.Flush();
            _silhouetted.Clear();
        }

        // See-through meshes (a range ring on the ground) go over everything opaque and leave the depth alone,
        // so what lies behind them still shows through.
        bool seeThrough = false;
        foreach (var renderer in renderers)
        {
            if (renderer is MeshRenderer mesh && IsSeeThrough(mesh))
            {
                AddMesh(mesh);
                seeThrough = true;
            }
        }

        if (seeThrough)
        {
            Rlgl.DisableDepthMask();
            _meshes.Flush();
            Rlgl.EnableDepthMask();
        }

        // Bands are seen from both sides, and the fading ones blend over what is behind them.
        Rlgl.DisableBackfaceCulling();
        foreach (var renderer in renderers)
        {
            switch (renderer)
            {
                case LineRenderer line:
                    DrawLine(line);
                    break;
                case TrailRenderer trail when trail.PointCount > 0:
                    DrawTrail(trail);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private static bool IsSeeThrough(MeshRenderer renderer) => renderer.Material.DisplayColor.A < 0.999f;

    private void AddMesh(MeshRenderer renderer) => AddMesh(renderer, renderer.Material.DisplayColor);

    private void AddMesh(MeshRenderer renderer, Conquest.Engine.Color color)
    {
        var t = renderer.Transform;
        var model = RaylibSpace.Model(t.Position, t.Rotation, t.LossyScale);
        _meshes.Add(renderer.Primitive, renderer.Size, model, RaylibSpace.Color(color));
    }

    private void AddParticles(ParticleEffect effect)
    {
        var color = RaylibSpace.Color(effect.Color);
        float size = effect.ParticleSize;
        foreach (ref readonly var particle in effect.Particles)
        {
            float edge = size * (1f - particle.NormalizedAge);
            if (edge <= 0f)
            {
                continue;
            }

            var model = Matrix4x4.CreateTranslation(RaylibSpace.Point(particle.Position));
            _meshes.Add(PrimitiveType.Cube, new Vector3(edge), model, color);
        }
    }

    private void DrawLine(LineRenderer line)
    {
        var color = RaylibSpace.Color(line.Color);
        float half = line.Width * 0.5f;
        for (int i = 1; i < line.PositionCount; i++)
        {
            var a = RaylibSpace.Point(line.GetWorldPosition(i - 1));
            var b = RaylibSpace.Point(line.GetWorldPosition(i));
            Band(a, b, half, half, color, color);
        }
    }

    private void DrawTrail(TrailRenderer trail)
    {
        var points = trail.Points;
        if (points.Length == 0)
        {
            return;
        }

        var baseColor = trail.Color;
        float lifetime = trail.Lifetime;
        float half = trail.Width * 0.5f;

        // From the newest point on to where the object is now, so the band does not lag behind it.
        var head = RaylibSpace.Point(trail.Transform.Position);
        var newest = points[^1];
        var previous = RaylibSpace.Point(newest.Position);
        float previousShare = 1f - (newest.Age / lifetime);
        if (trail.Emitting && Vector3.DistanceSquared(head, previous) > 1e-8f)
        {
            var headColor = RaylibSpace.Color(baseColor);
            Band(previous, head, half * previousShare, half, RaylibSpace.Color(baseColor.WithAlpha(baseColor.A * previousShare)), headColor);
        }

        for (int i = points.Length - 2; i >= 0; i--)
        {
            var point = RaylibSpace.Point(points[i].Position);
            float share = Math.Clamp(1f - (points[i].Age / lifetime), 0f, 1f);
            Band(
                point,
                previous,
                half * share,
                half * previousShare,
                RaylibSpace.Color(baseColor.WithAlpha(baseColor.A * share)),
                RaylibSpace.Color(baseColor.WithAlpha(baseColor.A * previousShare)));
            previous = point;
            previousShare = share;
        }
    }

    /// <summary>A flat strip from a to b, half as wide as given at each end, turned to face the camera.</summary>
    private void Band(Vector3 a, Vector3 b, float halfA, float halfB, RlColor colorA, RlColor colorB)
    {
        var along = b - a;
        var toEye = _orthographic ? -_viewForward : _eye - ((a + b) * 0.5f);
        var side = Vector3.Cross(along, toEye);
        float length = side.Length();
        if (length < 1e-8f)
        {
            return;
        }

        side /= length;
        var a0 = a - (side * halfA);
        var a1 = a + (side * halfA);
        var b0 = b - (side * halfB);
        var b1 = b + (side * halfB);

        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a0, colorA);
        Vertex(b0, colorB);
        Vertex(b1, colorB);
        Vertex(a0, colorA);
        Vertex(b1, colorB);
        Vertex(a1, colorA);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
