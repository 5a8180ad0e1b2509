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

    protected override void Awake()
    {
        base.Awake();
        _audioSource = GetComponent<AudioSource>();
        delay = Wait.Seconds(0.5f);
    }
}
