using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A city's flag. Once every enemy of its city is dead it can be taken by touching it, which completes the
/// city; afterwards the player's flag rises, the city's gold mine opens and the attack zone beside the flag is
/// shown. It sets itself up at start by its city's place against the stored level.
/// </summary>
public class Flag : Component
{
    public const string PlayerTag = "Player";
    public const float NavigationDelay = 2f;

    /// <summary>A flag's stage counter (enemy flag, then the player's) is stored under this prefix and its city's name.</summary>
    public const string StageKeyPrefix = "Flag_";
    public const float LowerSeconds = 2f;
    public const float RaiseSeconds = 3f;
    public const float RaisedHeight = 3f;

    /// <summary>The enemy's flag, lowered at the capture.</summary>
    public GameObject? _flagRed;

    /// <summary>The player's flag, raised after the capture.</summary>
    public GameObject? _flagBlue;

    /// <summary>The flag's trigger.</summary>
    public Collider? _collider;

    /// <summary>The attack zone.</summary>
    public GameObject? _attackCanvas;

    /// <summary>Where the home base stops after this flag's zone opened the next city.</summary>
    public GameObject? _gatePoint;

    public SaveManager? _saveManager;

    public GoldMine? _goldMine;

    /// <summary>Keep the gate point where it was placed instead of at the attack zone.</summary>
    public bool _isCustomGatePoint;

    private Listeners? _sinceStart;

    /// <summary>Its city's place among the level manager's children.</summary>
    public int CityIndex => (Transform.Parent ?? throw new InvalidOperationException($"The flag '{Name}' is not in a city.")).GetSiblingIndex();

    /// <summary>Listener of the win: the flag of the city just cleared becomes touchable, with the effect over it.</summary>
    public void OpenFlagArea()
    {
        if (!Levels.IsNext(CityIndex))
        {
            return;
        }

        EventManager.OnShowNavigation.Invoke(GameObject);
        Part(_collider, "trigger").Enabled = true;
        var effects = Effects;
        effects.TakeObject(Transform).SetActive(true);
        effects.Transform.Position = Transform.Position;
    }

    /// <summary>The capture: the red flag comes down over 2 s, then the city is completed.</summary>
    public void TakeFlagDown()
    {
        var effects = FlagParticlePoolManager.instance;
        effects?.PlayFlagDownAudio();
        effects?.PlayFlagFireWorksAudio();
        EventManager.OnTakeFlag.Invoke();
        EventManager.OnChangeGroundColor.Invoke();
        Part(_collider, "trigger").Enabled = false;
        World.Tweens.MoveLocalY(Part(_flagRed, "red flag").Transform, 0f, LowerSeconds).OnComplete(FlagLowered);
    }

    /// <summary>Listener of the win panel's closing: the current city's flag rises, its mine opens, its zone shows.</summary>
    public void OpenMine()
    {
        if (!ReferenceEquals(LevelManager.instance?.currentCity?.flag, GameObject))
        {
            return;
        }

        World.Tweens.MoveLocalY(Part(_flagBlue, "blue flag").Transform, RaisedHeight, RaiseSeconds);
        Part(_goldMine, "gold mine").Enabled = true;
        var zone = Part(_attackCanvas, "attack zone");
        zone.SetActive(true);
        EventManager.OnShowNavigation.Invoke(zone);
    }

    public void ShowNavigation() => EventManager.OnShowNavigation.Invoke(Part(_attackCanvas, "attack zone"));

    protected override void Awake()
    {
        if (!_isCustomGatePoint && _gatePoint is not null && _attackCanvas is not null)
        {
            _gatePoint.Transform.Position = _attackCanvas.Transform.Position;
        }

        // A gate reached in an earlier run is where the home base stands now. Off from creation, it never meets
        // the base in the scene's first physics step (the removal at start only takes effect at the frame's end),
        // so a new start does not count as an arrival.
        if (_gatePoint is not null && LevelManager.instance is { } levels && levels.IsBehind(CityIndex))
        {
            _gatePoint.SetActive(false);
        }
    }

    protected override void Start()
    {
        int index = CityIndex;
        var levels = Levels;
        if (levels.IsBehind(index))
        {
            // Conquered before the last one: nothing is left to take or to open here.
            _goldMine?.DestroyOldMine();
            Destroy(_attackCanvas);
            Destroy(_gatePoint);
            Destroy(_flagRed);
            Destroy(_collider);
            Destroy(this);
            return;
        }

        if (levels.IsCurrent(index))
        {
            if (_collider is not null)
            {
                _collider.Enabled = false;
            }

            Invoke(nameof(ShowNavigation), NavigationDelay);
            _attackCanvas?.SetActive(true);
        }

        (_sinceStart = new() { { EventManager.OnWin, OpenFlagArea }, { EventManager.OnContinue, OpenMine } }).AddAll();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            TakeFlagDown();
        }
    }

    private static LevelManager Levels => LevelManager.Required;

    private static FlagParticlePoolManager Effects => FlagParticlePoolManager.Required;

    /// <summary>The red flag is down: the city is completed and the home base told where to stop.</summary>
    private void FlagLowered()
    {
        var effects = Effects;
        effects.PlayFlagDownAudio();
        effects.PutObject(effects.templateObject!);
        var levels = Levels;
        levels.CompletedLevel();
        Part(_flagBlue, "blue flag").Transform.LocalPosition = Part(_flagRed, "red flag").Transform.LocalPosition;
        var entered = levels.currentFlag ?? throw new InvalidOperationException("No flag opened the city just conquered.");
        EventManager.OnSaveBasePosition.Invoke(Part(entered._gatePoint, "gate point").Transform.Position);
        _saveManager?.SaveNewState();
    }

    private T Part<T>(T? part, string what)
        where T : class =>
        part ?? throw new InvalidOperationException($"The flag '{Name}' has no {what}.");
}
