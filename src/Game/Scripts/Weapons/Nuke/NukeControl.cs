using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The nuke launcher: on <see cref="EventManager.OnSendNuke"/> it makes a bomb as its child, level and at its own
/// place, and lets it fall 10 units a second of game time (so it hangs in the air while the game is paused)
/// until the bomb touches a volume tagged "Ground"; then the bomb is detached, removed 10 s later, and
/// <see cref="EventManager.OnCompletedNuke"/> is raised at once, in the step of the contact.
/// </summary>
/// <remarks>
/// Each bomb falls in its own routine and ends at its own contact, so a second launch during a fall (nukes granted
/// meanwhile reopen the button) never freezes the first bomb in the air, and a bomb strikes once however many
/// "Ground" volumes it meets in one step. A bomb that has fallen <see cref="LostBelow"/> units without meeting
/// one ends as if it had landed, so the input closed at the launch always opens again.
/// </remarks>
public sealed class NukeControl : Component
{
    public const float FallSpeed = 10f;

    /// <summary>Seconds from the contact until the bomb and its blast are removed.</summary>
    public const float RemoveAfter = 10f;

    /// <summary>How far below its start a bomb that met no ground ends as landed.</summary>
    public const float LostBelow = 50f;

    public const string GroundTag = "Ground";

    /// <summary>The bomb template: a <see cref="Nuke"/> with its contact volume.</summary>
    public Prefab? _nukePrefab;

    /// <summary>The latest bomb launched.</summary>
    public GameObject? nuke;

    /// <summary>Whether the latest bomb has landed.</summary>
    public bool _isExplossion;

    /// <summary>Makes a bomb and starts its fall.</summary>
    public void SendNuke()
    {
        var template = _nukePrefab ?? throw new InvalidOperationException($"The nuke launcher '{Name}' has no bomb template.");
        var bomb = Instantiate(template, Transform);
        bomb.Transform.LocalPosition = Vector3.Zero;
        bomb.Transform.Rotation = Quaternion.Identity;
        var falling = bomb.GetComponent<Nuke>() ?? throw new InvalidOperationException($"The bomb '{bomb.Name}' has no {nameof(Nuke)}.");
        falling._launcher = this;
        nuke = bomb;
        bomb.SetActive(true);
        _isExplossion = false;
        StartCoroutine(SendNukeWithLerp(falling));
    }

    /// <summary>The fall of one bomb, once a frame, until it has landed.</summary>
    public IEnumerator<Wait> SendNukeWithLerp(Nuke bomb)
    {
        float lostAt = bomb.Transform.Position.Y - LostBelow;
        while (bomb.IsAlive() && !bomb.IsLanded)
        {
            var transform = bomb.Transform;
            transform.Position -= new Vector3(0f, FallSpeed * Time.DeltaTime, 0f);
            if (transform.Position.Y <= lostAt)
            {
                CompletedExplossion(bomb);
                yield break;
            }

            yield return Wait.NextFrame;
        }
    }

    /// <summary>The bomb touched the ground: detached, removed 10 s later, and the strike raised now. Once per bomb.</summary>
    public void CompletedExplossion(Nuke bomb)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        if (bomb.IsLanded)
        {
            return;
        }

        bomb.IsLanded = true;
        bomb.Transform.SetParent(null);
        if (ReferenceEquals(nuke, bomb.GameObject))
        {
            _isExplossion = true;
        }

        Destroy(bomb.GameObject, RemoveAfter);
        EventManager.OnCompletedNuke.Invoke();
    }

    // Never removed: the launcher lives as long as the game scene, whose end clears the bus.
    protected override void Start() => EventManager.OnSendNuke.AddListener(SendNuke);
}
