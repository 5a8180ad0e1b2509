using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A city of the level manager; the object's name is the city's name (its localised name, the stored city and
/// the analytics suffix). It shows its name, keeps its ground collider off until the city opens (the ground is
/// what wakes its spawners), lowers its wall when it opens, shows its enemy area while it is still to be
/// conquered, and recolours its ground after the conquest. Parts a city does not have are skipped.
///
/// Decided: the wall closes the city only until it opens. A city conquered in an earlier load was opened then,
/// so it starts without its wall; otherwise a new start would shut the soldier, standing at the last flag, off
/// from the home base and the rings behind it.
/// </summary>
public class CityControl : Component
{
    /// <summary>A city's stage counter is stored under this prefix and the city's name.</summary>
    public const string StageKeyPrefix = "City_";

    /// <summary>The name shown over the city.</summary>
    public Text? _cityName;

    /// <summary>The city's ground, on an object tagged "Ground"; off until the city opens.</summary>
    public Collider? _groundMesh;

    /// <summary>Closes the city until it opens.</summary>
    public GameObject? _wall;

    /// <summary>Shown only while the city is still to be conquered.</summary>
    public GameObject? _enemyArea;

    /// <summary>The city's flag object.</summary>
    public GameObject? flag;

    public TurretAreas? _turretAreas;

    /// <summary>The blender of the conquered ground (on the first child of the city's second child).</summary>
    public WinGroundControl? winGroundControl;

    public LocalizedString localizedString = new();

    private SaveManager? _saveManager;
    private LocalizedTextBinding? _binding;
    private FontData? _fontData;
    private Listeners? _sinceStart;

    /// <summary>This city's place among the level manager's children.</summary>
    public int CityIndex => Transform.GetSiblingIndex();

    /// <summary>Opens the city: its ground wakes its spawners, and its wall sinks away.</summary>
    public virtual void EnabledTheCity()
    {
        try
        {
            Log.Info(Name);
            if (_groundMesh is not null)
            {
                _groundMesh.Enabled = true;
            }

            if (_wall is { } wall)
            {
                World.Tweens.MoveY(wall.Transform, Transform.Position.Y - 5f, 1f).OnComplete(() => Destroy(wall, 1f));
            }
        }
        catch (Exception failure)
        {
            CrashControl.CrashError(failure.Message);
        }
    }

    /// <summary>Closes the conquered city: its next stage, and the ground off.</summary>
    public virtual void CompletedCity()
    {
        _saveManager?.SaveNewState();
        if (_groundMesh is not null)
        {
            _groundMesh.Enabled = false;
        }
    }

    /// <summary>What the city shows, by its place against the stored level; set once, when the city starts.</summary>
    public void EnableEnemyArea()
    {
        try
        {
            int ahead = Levels.CitiesAhead(CityIndex);
            if (ahead <= 2)
            {
                flag?.SetActive(true);
                _turretAreas?.GameObject.SetActive(true);
                if (ahead > 0)
                {
                    _enemyArea?.SetActive(true);
                }
            }

            if (ahead <= -2)
            {
                _turretAreas?.StartCloses();
            }

            if (Levels.IsConquered(CityIndex) && _wall is { } wall)
            {
                // Off at once: a destroy waits for the frame's end, after this frame's physics steps.
                wall.SetActive(false);
                Destroy(wall);
            }
        }
        catch (Exception failure)
        {
            CrashControl.CrashError(failure.Message);
        }
    }

    /// <summary>The name label in the selected locale; the argument is not used.</summary>
    public void SetText(string text)
    {
        if (_cityName is null)
        {
            return;
        }

        Log.Info(_cityName.Value);
        LocalizedText.Apply(_cityName, LocalizedText.Entry(World, localizedString.Key), _fontData);
    }

    /// <summary>Listener of the recolouring: only the current city recolours.</summary>
    public void ChangeGroundColor()
    {
        if (ReferenceEquals(LevelManager.instance?.currentCity, this))
        {
            PlayAnim();
        }
    }

    /// <summary>Shows the conquered ground (the city's second child) and blends it in, once.</summary>
    public void PlayAnim()
    {
        _sinceStart?.RemoveAll();
        if (Transform.ChildCount > 1)
        {
            Transform.GetChild(1).GameObject.SetActive(true);
        }

        if (winGroundControl.IsAlive())
        {
            winGroundControl.StartCoroutine(winGroundControl.PlayAnim());
        }
    }

    protected override void Awake()
    {
        _saveManager = GetComponent<SaveManager>();
        if (_groundMesh is not null)
        {
            _groundMesh.Enabled = false;
        }
    }

    protected override void Start()
    {
        EnableEnemyArea();
        (_sinceStart = new() { { EventManager.OnChangeGroundColor, ChangeGroundColor } }).AddAll();
        if (_cityName is not null)
        {
            _cityName.Value = Name;
        }

        _fontData = World.Resources.Load<FontData>(FontData.ResourceName);
        localizedString.Table = LocalizedText.Table;
        localizedString.Key = Name;
        _binding = GetComponent<LocalizedTextBinding>();
        if (_binding is not null)
        {
            _binding.StringReference = localizedString;
            _binding.TextUpdated.AddListener(SetText); // the binding is on this object and lives as long as it
        }

        SetText(string.Empty);
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    private static LevelManager Levels => LevelManager.Required;
}
