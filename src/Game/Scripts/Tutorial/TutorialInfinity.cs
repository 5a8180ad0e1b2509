using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The hold step: while the finger (or the left mouse button) is held down, the hold time still needed counts
/// down in game time; at 0 the tutorial moves to its next step. Releasing keeps what was held, so the time adds
/// up over several presses. The HUD's upgrade opener stays hidden during the step.
/// </summary>
public sealed class TutorialInfinity : Component
{
    /// <summary>Frame times are sums of floats; a remainder this small counts as done, so 1 s + 0.5 s passes 1.5 s.</summary>
    private const float Rounding = 1e-4f;

    public float _delay = 1.5f;
    public SaveManager? _saveManager;
    public GameObject? _upgradeButton;

    private bool _done;

    protected override void Awake() => _upgradeButton?.SetActive(false);

    protected override void Update()
    {
        if (_done || !World.Input.PointerHeld)
        {
            return;
        }

        _delay -= Time.DeltaTime;
        if (_delay <= Rounding)
        {
            _done = true;
            (_saveManager ?? throw new InvalidOperationException($"The hold step '{Name}' has no step switcher.")).SaveNewState();
        }
    }
}
