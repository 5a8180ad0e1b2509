using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A city's tile on the minimap, two levels below its city: when the win panel opens for that city (the stored
/// level equals the city's place among the level manager's children) it stops listening and, 2 s of game time
/// later, enables its animator, which plays the won-city animation. It animates once per load of the scene.
/// </summary>
public sealed class GroundOnMiniMap : Component
{
    public const float AnimatorDelay = 2f;

    public Animator? _animator;

    private Listeners? _sinceStart;

    /// <summary>The city's place among the level manager's children.</summary>
    public int CityIndex => (Transform.Parent?.Parent ?? throw new InvalidOperationException($"The minimap tile '{Name}' is not two levels below a city.")).GetSiblingIndex();

    public void SetAnimator()
    {
        if (LevelManager.instance is not { } levels || levels.Level != CityIndex)
        {
            return;
        }

        _sinceStart?.RemoveAll();
        Invoke(nameof(EnabledAnimator), AnimatorDelay);
    }

    public void EnabledAnimator()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }
    }

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start() => (_sinceStart = new() { { EventManager.OnShowWinPanel, SetAnimator } }).AddAll();

    protected override void OnDisable()
    {
        _sinceStart?.RemoveAll();
        if (_animator is not null)
        {
            _animator.Rebind();
            _animator.Enabled = false;
        }

        CancelInvoke(nameof(EnabledAnimator));
    }
}
