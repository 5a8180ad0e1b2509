using Conquest.Engine;

namespace Conquest.Content;

/// <summary>
/// Shows a minimap tile's won-city animation from its animator: hidden while the animator is off; once it runs,
/// the tile grows in with a bounce over the clip and then stays, a gold mark over the conquered city.
/// </summary>
public sealed class MiniMapTilePose : Component
{
    public Animator? Animator { get; set; }

    public MeshRenderer? Tile { get; set; }

    protected override void LateUpdate()
    {
        if (Animator is not { } animator || Tile is not { } tile)
        {
            return;
        }

        bool playing = animator.Enabled;
        tile.Enabled = playing;
        if (!playing)
        {
            return;
        }

        float t = Math.Clamp(animator.NormalizedTime, 0f, 1f);
        float grow = t * (1f + (0.35f * MathF.Sin(t * MathF.PI)));
        Transform.LocalScale = new System.Numerics.Vector3(grow, 1f, grow);
    }
}
