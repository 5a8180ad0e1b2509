using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The range disc: 6.15 units in radius at scale 1, scaled at start to the turret's range.</summary>
public class RadarControl : Component
{
    public const float DiscRadius = 6.15f;

    protected override void Start()
    {
        var range = Transform.Parent?.GetChild(0).GetComponent<SphereCollider>()
            ?? throw new InvalidOperationException($"The radar '{Name}' finds no range volume beside it.");
        Transform.LocalScale = new Vector3(range.Radius / DiscRadius);
    }
}
