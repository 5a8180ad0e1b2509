/*
 * Start either removes this component and leaves the area as the scene set it, or hides the area
 * and waits for OnCompleteLevel, whose handler shows it and removes the component.
 */
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>Keeps the base upgrade area hidden in the starting city until that city is conquered.</summary>
public sealed class BaseUpgradeFirstLevel : Component
{
    public Collider? _collider;
    public GameObject? _area;
    public GameObject? _circle;

    private Listeners? _sinceStart;

    public void OpenUpgrade()
    {
        _sinceStart?.RemoveAll();
        Show(true);
        Destroy(this);
    }

    protected override void Start()
    {
        // A missing level manager also ends here, before anything is hidden or subscribed, so
        // _sinceStart stays null.
        if (LevelManager.instance is not { } levels || levels.IsBehind(0))
        {
            Destroy(this);
            return;
        }

        Show(false);
        (_sinceStart = new() { { EventManager.OnCompleteLevel, OpenUpgrade } }).AddAll();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private void Show(bool on)
    {
        if (_collider is not null)
        {
            _collider.Enabled = on;
        }

        _area?.SetActive(on);
        _circle?.SetActive(on);
    }
}
