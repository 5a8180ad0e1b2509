using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A falling bomb. Its contact volume tells its launcher when it meets a volume tagged "Ground"; once landed, it
/// hides its mesh and plays its blast where it touched down, until the launcher's removal. A bomb still in the
/// air when another one strikes keeps falling.
/// </summary>
public sealed class Nuke : Component
{
    public ParticleEffect? _particleSystem;

    /// <summary>The visible bomb.</summary>
    public GameObject? _mesh;

    /// <summary>The launcher that dropped it.</summary>
    public NukeControl? _launcher;

    private Listeners? _whileEnabled;

    /// <summary>Whether it has struck; set by the launcher before the strike is raised.</summary>
    public bool IsLanded { get; internal set; }

    /// <summary>The strike: the bomb's own blast, once it has landed itself.</summary>
    public void StartExplossion()
    {
        if (!IsLanded)
        {
            return;
        }

        _whileEnabled?.RemoveAll();
        _mesh?.SetActive(false);
        _particleSystem?.Play();
    }

    protected override void OnEnable() => (_whileEnabled ??= new() { { EventManager.OnCompletedNuke, StartExplossion } }).AddAll();

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(NukeControl.GroundTag) && _launcher.IsAlive())
        {
            _launcher!.CompletedExplossion(this);
        }
    }
}
