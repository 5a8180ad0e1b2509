using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// What every turret slot shares: the one pay progress ring of the turret areas and its holder (moved under the
/// slot whose area the soldier stands in), the build sound, and a 0.5 s wait for the ad areas.
/// </summary>
public sealed class TurretUpdateManager : Singleton<TurretUpdateManager>
{
    /// <summary>The shared pay progress ring.</summary>
    public Image? slider;

    /// <summary>The ring's holder; invisible while the ring is empty, since it is left shown after each step.</summary>
    public GameObject? sliderParent;

    public Wait delay;

    private AudioSource? _audioSource;

    public void PlayTurretUpdateAudio() => _audioSource?.Play();

    /// <summary>A turret area's entry: the ring's holder moves under <paramref name="slot"/>, shown; answers the ring.</summary>
    public Image? TakeRing(TurretSaveManager? slot)
    {
        if (sliderParent is { } holder && slot is not null)
        {
            holder.Transform.SetParent(slot.Transform, worldPositionStays: false);
            holder.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            holder.Transform.LocalScale = System.Numerics.Vector3.One;
            holder.SetActive(true);
        }

        return slider;
    }

    /// <summary>A turret area's exit: the ring's holder hidden and detached to the scene root.</summary>
    public static void ReleaseRing()
    {
        if (instance?.sliderParent is { } holder)
        {
            holder.SetActive(false);
            holder.Transform.SetParent(null);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _audioSource = GetComponent<AudioSource>();
        delay = Wait.Seconds(0.5f);
    }
}
