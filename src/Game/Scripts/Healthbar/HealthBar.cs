using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The small bar over a unit: hidden until the unit is hit; each hit turns it toward the camera, shows it at
/// full opacity with its fill and the gradient's colour, and 4 s after the last hit it fades out over 1 s.
/// </summary>
public class HealthBar : Component
{
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 1f;

    public Image? _bar;
    public Gradient _gradient = new((0f, Color.Red), (0.5f, Color.Yellow), (1f, Color.Green));
    public Camera? _camera;
    public CanvasGroup? canvasGroup;

    private Tween _tween;

    /// <summary>Shows the new health: full opacity now, the fade 4 s after the last hit.</summary>
    public virtual void SetHealthBar(float currentHealth, float maxHealth)
    {
        if (_camera.IsAlive())
        {
            Transform.LookAt(_camera.Transform.Position);
        }

        CancelInvoke(nameof(CloseHealthBar));
        Invoke(nameof(CloseHealthBar), ShowSeconds);
        _tween.Kill();
        Group.Alpha = 1f;
        SetBar(Bar, currentHealth / maxHealth);
    }

    /// <summary>Fills <paramref name="bar"/> and colours it by the gradient at the world bar's fill.</summary>
    public void SetBar(Image bar, float percent)
    {
        ArgumentNullException.ThrowIfNull(bar);
        bar.FillAmount = percent;
        bar.Color = _gradient.Evaluate(Bar.FillAmount);
    }

    /// <summary>Fades the bar out from full opacity, whatever it shows now.</summary>
    public void CloseHealthBar()
    {
        _tween.Kill();
        _tween = World.Tweens.Fade(Group, 0f, FadeSeconds).From(1f);
    }

    protected override void Awake()
    {
        _camera = World.Cameras.Main;
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        Group.Alpha = 0f;
        Bar.FillAmount = 1f;
        Bar.Color = _gradient.Evaluate(1f);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(CloseHealthBar));
        _tween.Kill();
    }

    private Image Bar => _bar ?? throw new InvalidOperationException($"The health bar on '{Name}' has no bar image.");

    private CanvasGroup Group => canvasGroup ?? throw new InvalidOperationException($"The health bar on '{Name}' has no opacity group.");
}
