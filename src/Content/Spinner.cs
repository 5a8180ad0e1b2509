using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
