using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The attack zone beside a conquered city's flag: standing in it fills its ring in 1.4 s (each collider inside
/// adds its share every physics step) and then opens the next city; leaving it empties the ring.
/// </summary>
public sealed class AttackCanvas : Component
{
    public const float FillSeconds = 1.4f;

    /// <summary>The ring, whose fill shows the progress.</summary>
    public Image? _slider;

    private Collider? _collider;
    private Flag? _flag;

    /// <summary>The flag the zone belongs to, taken each time the zone is switched on.</summary>
    public Flag? OwnFlag => _flag;

    /// <summary>Opens the next city, then records the flag as the one that opened it and hides the zone.</summary>
    public async Task OpenNextLevel()
    {
        try
        {
            FlagParticlePoolManager.instance?.PlayAttackAudio();
            var levels = LevelManager.Required;
            await levels.StartNextLevel();
            levels.currentFlag = _flag;
            GameObject.SetActive(false);
        }
        catch (Exception failure)
        {
            // The opening reports its own failure; the zone only leaves a line for anything else.
            Log.Warning($"The attack zone '{Name}' did not open the next city: {failure.Message}");
        }
    }

    protected override void Awake() => _collider = GetComponent<Collider>();

    protected override void OnEnable()
    {
        _flag = Transform.Parent?.GetComponent<Flag>();
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }
    }

    protected override void OnDisable() => SetFill(0f);

    protected override void OnTriggerStay(Collider other)
    {
        var ring = _slider;
        if (ring is null)
        {
            return;
        }

        ring.FillAmount += Time.DeltaTime / FillSeconds;
        if (ring.FillAmount >= 1f)
        {
            if (_collider is not null)
            {
                _collider.Enabled = false;
            }

            ring.FillAmount = 1f;
            _ = OpenNextLevel();
        }
    }

    protected override void OnTriggerExit(Collider other) => SetFill(0f);

    private void SetFill(float fill)
    {
        if (_slider is not null)
        {
            _slider.FillAmount = fill;
        }
    }
}
