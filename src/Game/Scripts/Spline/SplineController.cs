using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Publishes the scene's shared path, along which the home base drives and the enemies walk.</summary>
public sealed class SplineController : Component
{
    private static SplinePath? _spline;

    /// <summary>The shared path, or none while none is published (or its object was destroyed).</summary>
    public static SplinePath? GetSpline() => GameServices.Live(_spline);

    protected override void Awake() => _spline = GetComponent<SplinePath>();
}
