using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A pool of exactly one object: the scene's flag effect, moved from flag to flag and never copied; and the
/// three sounds of a flag's capture.
/// </summary>
public sealed class FlagParticlePoolManager : PoolManagerBase<FlagParticlePoolManager>
{
    private static readonly Vector3 OnFlag = new(0f, 1.23f, 0f);

    /// <summary>The one effect object of the scene.</summary>
    public GameObject? templateObject;

    public AudioSource? _flagDown;
    public AudioSource? _fireWorks;
    public AudioSource? _attackSound;

    private GameObject Effect => templateObject ?? throw new InvalidOperationException($"The flag effect pool on '{Name}' has no effect object.");

    /// <summary>Moves the effect under <paramref name="parent"/> without activating it.</summary>
    public override GameObject TakeObject(Transform? parent)
    {
        var effect = Effect;
        effect.Transform.SetParent(parent);
        effect.Transform.LocalPosition = OnFlag;
        return effect;
    }

    /// <summary>Parks the effect under the pool, hidden; the argument does not matter.</summary>
    public override void PutObject(GameObject pooled)
    {
        var effect = Effect;
        effect.Transform.SetParent(Transform);
        effect.SetActive(false);
    }

    public void PlayFlagDownAudio() => _flagDown?.Play();

    public void PlayFlagFireWorksAudio() => _fireWorks?.Play();

    public void PlayAttackAudio() => _attackSound?.Play();
}
