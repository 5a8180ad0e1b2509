using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Shows an image's fill on the ground: scales its object across by the fill, so a disc grows in its ring.</summary>
public sealed class GroundFill : Component
{
    public Image? Source { get; set; }

    protected override void LateUpdate()
    {
        float fill = Source?.FillAmount ?? 0f;
        Transform.LocalScale = new Vector3(fill, 1f, fill);
    }
}
