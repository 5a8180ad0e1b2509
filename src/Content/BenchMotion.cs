using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Bobs and turns every shape of the benchmark, from one component so the cost is in the drawing.</summary>
public sealed class BenchMotion : Component
{
    private readonly List<(Transform Shape, float Phase, float BaseHeight)> _shapes = [];

    public void Add(Transform shape, float phase)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _shapes.Add((shape, phase, shape.Position.Y));
    }

    protected override void Update()
    {
        float t = Time.TimeSinceStart;
        foreach (var (shape, phase, baseHeight) in _shapes)
        {
            var p = shape.Position;
            shape.Position = p with { Y = baseHeight + (0.3f * MathF.Sin((2f * t) + phase)) };
            shape.Rotation = Rotations.Euler(0f, (t * 60f) + (phase * 57.3f), 0f);
        }
    }
}
