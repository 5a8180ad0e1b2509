using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The conquered ground: blends its materials' "_Blend" from 0 to 1 over 2.5 s, one step per frame.</summary>
public sealed class WinGroundControl : Component
{
    public const string BlendProperty = "_Blend";
    public const float BlendSeconds = 2.5f;

    /// <summary>The materials of its own renderer, copies it owns.</summary>
    public Material[] _material = [];

    /// <summary>The blend; the last value written is the first at or above 1.</summary>
    public IEnumerator<Wait> PlayAnim()
    {
        float blend = 0f;
        while (true)
        {
            blend += Time.DeltaTime / BlendSeconds;
            foreach (var material in _material)
            {
                if (material.HasProperty(BlendProperty))
                {
                    material.SetFloat(BlendProperty, blend);
                }
            }

            if (blend >= 1f)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    public void Play() => StartCoroutine(PlayAnim());

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            // Its own copy, so blending one city's ground never recolours another's.
            renderer.Material = renderer.Material.Clone();
            _material = renderer.Materials;
        }
    }
}
