using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// One frame-rate option of the settings panel. The options together are a radio group over the bus: pressing
/// one raises <see cref="EventManager.OnSetFrameRate"/> with its own object, and each option marks itself when
/// the object is its own and unmarks itself otherwise; the chosen one sets the engine's target and is stored.
/// At creation the option that matches the stored choice takes it up again.
/// </summary>
public sealed class FrameRateControl : Component
{
    /// <summary>A stored choice outside these bounds (an edited store) counts as no choice.</summary>
    public const int LowestFrameRate = 15;

    public const int HighestFrameRate = 240;

    public Button? _button;
    public int _frameRate;
    public Image? _image;
    public string? _SpriteOn;
    public string? _spriteOff;

    private Listeners? _whileEnabled;

    /// <summary>The stored "FrameRate", or 0 (no choice) when none is stored or it is outside the bounds.</summary>
    public static int StoredChoice(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        int stored = preferences.GetInt(RemoteConfigManager.FrameRateKey);
        return stored is >= LowestFrameRate and <= HighestFrameRate ? stored : 0;
    }

    public void SendFrameRateEvent() => EventManager.OnSetFrameRate.Invoke(GameObject);

    public void SetFrameRate(GameObject chosen)
    {
        if (!ReferenceEquals(chosen, GameObject))
        {
            Mark(_spriteOff);
            return;
        }

        Choose();
    }

    public void LastFrameRateControl()
    {
        if (StoredChoice(World.Preferences) == _frameRate)
        {
            Choose();
        }
        else
        {
            Mark(_spriteOff);
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(SendFrameRateEvent); // its own button, which lives as long as it
        LastFrameRateControl();
        Listen().AddAll();
    }

    protected override void OnEnable() => Listen().AddAll();

    protected override void OnDisable() => _whileEnabled?.RemoveAll();

    private Listeners Listen() => _whileEnabled ??= new() { { EventManager.OnSetFrameRate, SetFrameRate } };

    private void Choose()
    {
        Time.TargetFrameRate = _frameRate;
        World.Preferences.SetInt(RemoteConfigManager.FrameRateKey, _frameRate);
        Mark(_SpriteOn);
    }

    private void Mark(string? sprite)
    {
        if (_image is not null)
        {
            _image.Sprite = sprite;
        }
    }
}
