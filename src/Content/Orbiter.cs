using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Carries its object round a circle in the ground plane, seen from above anticlockwise.</summary>
public sealed class Orbiter : Component
{
    private float _angle;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 2f;

    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
    }
}
