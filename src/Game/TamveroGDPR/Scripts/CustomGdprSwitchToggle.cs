using System.Numerics;
using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// The do-not-sell switch: its toggle writes the choice, the track shows the on or off sprite, and the knob
/// jumps between its position at creation (off) and the mirror image of it across the track's centre (on).
/// </summary>
public sealed class CustomGdprSwitchToggle : Component
{
    public RectTransform? handle;
    public Image? backgroundImage;
    public string? onBackground;
    public string? offBackground;

    private Toggle? _toggle;
    private Vector2 _handlePosition;

    public void OnSwitch(bool isOn)
    {
        TamveroGdprManager.IsDoNotSell = isOn;
        if (backgroundImage is not null)
        {
            backgroundImage.Sprite = isOn ? onBackground : offBackground;
        }

        if (handle is not null)
        {
            handle.AnchoredPosition = isOn ? -_handlePosition : _handlePosition;
        }
    }

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>() ?? throw new InvalidOperationException($"The switch '{Name}' has no toggle.");
        _toggle.OnValueChanged.AddListener(OnSwitch);
        _handlePosition = handle?.AnchoredPosition ?? Vector2.Zero;
        _toggle.IsOn = TamveroGdprManager.IsDoNotSell;
    }
}
