using System.Globalization;
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The one info panel of every turret, in the world: at a turret's info spot it shows the turret's level, damage,
/// seconds between shots and range, with a marker beside each value the next stage improves, and fades in.
/// </summary>
public sealed class TurretInfoCanvas : Singleton<TurretInfoCanvas>
{
    public const float FadeSeconds = 0.5f;

    /// <summary>Where the panel hangs from the info spot, in the spot's own units.</summary>
    public static readonly Vector3 SpotOffset = new(0f, 0f, -20f);

    public Text? _levelText;
    public Text? _damageText;
    public Text? _fireRateText;
    public Text? _distanceText;
    public GameObject? _damageUpgradeImage;
    public GameObject? _fireRateUpgradeImage;
    public GameObject? _distanceUpgradeImage;

    public Transform? _targetPoint;
    public Camera? _camera;
    public CanvasGroup? _canvasGroup;
    public Tween _tween;

    // Made once, so that a fade allocates nothing.
    private Action<float>? _setAlpha;

    /// <summary>Places the panel at <paramref name="spot"/>, fades it in and fills it from <paramref name="controller"/>.</summary>
    public void SetInfo(TurretController? controller, GameObject? spot)
    {
        if (controller is null || spot is null || _targetPoint is not { } target)
        {
            return;
        }

        target.SetParent(spot.Transform, worldPositionStays: false);
        target.LocalPosition = SpotOffset;
        target.SetParent(null);
        Transform.SetParent(target);
        Transform.LocalPosition = Vector3.Zero;
        ShowPanel();

        var row = controller.turretInfo ?? throw new InvalidOperationException($"The turret '{controller.Name}' has no row.");
        var next = controller.UpgradeInfo;
        _damageUpgradeImage?.SetActive(next.damage > row.damage);
        _fireRateUpgradeImage?.SetActive(next.attackDelay < row.attackDelay);
        _distanceUpgradeImage?.SetActive(next.distance > row.distance);
        SetText(_levelText, (row.level + 1).ToString(CultureInfo.InvariantCulture));
        SetText(_damageText, row.damage.ToString(CultureInfo.InvariantCulture));
        SetText(_fireRateText, row.attackDelay.ToString(CultureInfo.InvariantCulture));
        SetText(_distanceText, row.distance.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Turns the face to the camera and fades in from 0. A fade still running is killed first, so an old fade
    /// cannot raise the panel after it was hidden.
    /// </summary>
    public void ShowPanel()
    {
        if (Transform.ChildCount > 0 && _camera.IsAlive())
        {
            var face = Transform.GetChild(0);
            face.LookAt(_camera.Transform.Position);
            face.Rotate(new Vector3(0f, 180f, 0f));
        }

        _tween.Kill();
        if (_canvasGroup is not null)
        {
            _tween = World.Tweens.To(_setAlpha!, 0f, 1f, FadeSeconds, _canvasGroup);
        }
    }

    public void HidePanel()
    {
        _tween.Kill();
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 0f;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _targetPoint = World.CreateObject("TurretInfoTarget").Transform;
        _camera = World.Cameras.Main;
        _setAlpha = alpha =>
        {
            if (_canvasGroup is not null)
            {
                _canvasGroup.Alpha = alpha;
            }
        };
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
