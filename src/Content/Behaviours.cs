using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Loads a scene once its object has been running for <see cref="Seconds"/> of scaled time.</summary>
public sealed class LoadSceneAfterDelay : Component
{
    private float _elapsed;
    private bool _asked;

    public int BuildIndex { get; set; }

    public float Seconds { get; set; } = 0.5f;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (!_asked && _elapsed >= Seconds)
        {
            _asked = true;
            World.Scenes.LoadScene(BuildIndex);
        }
    }
}

/// <summary>Turns its object about its own up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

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
