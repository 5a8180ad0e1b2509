using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The first city's hints, on its first turret slot: 2 s after start (while still on the starting city) the
/// guide line points at the slot; once the hint is switched off (the slot's turret is built) it points at the
/// attack-zone marker instead, until the zone has done its part and opened the next city. Past the starting
/// city the marker stays hidden. It starts after the city's other parts, so its hint lands after the flag's own
/// 2 s hint at the same moment and wins.
/// </summary>
[ExecutionOrder(100)]
public sealed class TutorialTurretOpen : Component
{
    public const float ShowDelay = 2f;

    /// <summary>The attack-zone marker of the first city (its own object, not the flag's zone).</summary>
    public GameObject? _attackvancas;

    // The marker is shown from the disable hook, so what hides it again is heard apart from the enabled hooks.
    private Listeners? _whileMarked;

    public void ShowTurret() => EventManager.OnShowNavigation.Invoke(GameObject);

    public void ShowAttackCanvas()
    {
        if (_attackvancas is null)
        {
            return;
        }

        _attackvancas.SetActive(true);
        EventManager.OnShowNavigation.Invoke(_attackvancas);
        (_whileMarked ??= new() { { EventManager.OnStartNextLevel, HideAttackCanvas } }).AddAll();
    }

    /// <summary>The step is passed: the marked zone opened the next city.</summary>
    public void HideAttackCanvas()
    {
        _whileMarked?.RemoveAll();
        _attackvancas?.SetActive(false);
    }

    protected override void Start()
    {
        _attackvancas?.SetActive(false);
        if (LevelManager.instance is not { } levels || levels.Level <= 0)
        {
            Invoke(nameof(ShowTurret), ShowDelay);
        }
    }

    protected override void OnDisable()
    {
        // A slot hint still due would point back at the slot after the marker took over.
        CancelInvoke(nameof(ShowTurret));
        if (LevelManager.instance is { } levels && levels.Level > 0)
        {
            _attackvancas?.SetActive(false);
        }
        else
        {
            ShowAttackCanvas();
        }
    }

    protected override void OnDestroy() => _whileMarked?.RemoveAll();
}
