using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Folds a base look down while its animator's "close" is set (packed for the trip) and up again after.</summary>
public sealed class PackPose : Component
{
    private float _fold = 1f;

    public Animator? Animator { get; set; }

    protected override void LateUpdate()
    {
        bool packed = Animator?.GetBool("close") == true;
        _fold = Math.Clamp(_fold + ((packed ? -2f : 2f) * Time.DeltaTime), 0.25f, 1f);
        Transform.LocalScale = new Vector3(1f, _fold, 1f);
    }
}
