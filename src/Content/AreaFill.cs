using System.Numerics;
using Conquest.Engine;
using Conquest.Game;

namespace Conquest.Content;

/// <summary>
/// Shows an upgrade area's ring on the ground: scales its disc across by the ring's fill while the area pays,
/// so only the area the soldier stands in fills (an ad area while the soldier is in it), though turret areas share one ring.
/// </summary>
public sealed class AreaFill : Component
{
    public UpgradeBase? Area { get; set; }

    public OpenWithADBase? AdArea { get; set; }

    protected override void LateUpdate()
    {
        float fill = Area is { IsPaying: true, _loadingImage: { } ring } ? ring.FillAmount
            : AdArea is { IsInside: true, _loadingImage: { } adRing } ? adRing.FillAmount
            : 0f;
        Transform.LocalScale = new Vector3(fill, 1f, fill);
    }
}
