namespace Conquest.Engine;

/// <summary>Fades and gates a whole subtree of interface elements.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into everything below, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false no element below takes clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false the subtree lets pointer events through to what lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
