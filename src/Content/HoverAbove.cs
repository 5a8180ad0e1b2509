using System.Numerics;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>Keeps its object <see cref="Height"/> units straight above its target every frame; rotation is left alone.</summary>
public sealed class HoverAbove : Component
{
    public Transform? Target { get; set; }

    public float Height { get; set; }

    protected override void Update()
    {
        if (Target.IsAlive())
        {
            Transform.Position = Target.Position + new Vector3(0f, Height, 0f);
        }
    }
}
