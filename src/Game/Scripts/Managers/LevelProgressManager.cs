using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// Counts the kills of the city being fought against its total, fills the progress bar, names the city on its
/// panel and raises <see cref="EventManager.OnWin"/> at the last kill. The spawners add to the total as they
/// wake; the win resets it.
/// </summary>
public sealed class LevelProgressManager : Singleton<LevelProgressManager>
{
    /// <summary>Seconds from the opening of a city to its panel.</summary>
    public const float PanelDelay = 1f;

    /// <summary>Enemies of the city being fought; the spawners add theirs when they wake.</summary>
    public int enemyCount;

    /// <summary>Kills counted since the last reset.</summary>
    public int _killedCount;

    /// <summary>Total minus kills, written at each kill only.</summary>
    public int remainingEnemy;

    /// <summary>The progress panel, hidden until a city opens.</summary>
    public GameObject? _panel;

    /// <summary>The bar whose fill shows kills over total.</summary>
    public Image? _handler;

    public Text? _cityName;

    public LocalizedString localizedString = new();

    private AudioSource? _audioSource;
    private LocalizedTextBinding? _binding;
    private FontData? _fontData;
    private Listeners? _sinceStart;

    /// <summary>One kill; the one that reaches the total wins the city, then the win sound plays.</summary>
    public void SetHandler()
    {
        _killedCount++;
        remainingEnemy = enemyCount - _killedCount;
        if (_handler is not null)
        {
            _handler.FillAmount = (float)_killedCount / enemyCount;
        }

        if (_killedCount >= enemyCount)
        {
            EventManager.OnWin.Invoke();
            _audioSource?.Play();
        }
    }

    /// <summary>Listener of the opening of a city: the panel comes a second later.</summary>
    public void ShowUI() => Invoke(nameof(OpenUI), PanelDelay);

    public void OpenUI()
    {
        SetLocalizationText(string.Empty);
        _panel?.SetActive(true);
    }

    /// <summary>Listener of the win: the panel hides and the count starts again from nothing.</summary>
    public void ResetData()
    {
        _panel?.SetActive(false);
        enemyCount = 0;
        _killedCount = 0;
        if (_handler is not null)
        {
            _handler.FillAmount = 0f;
        }
    }

    /// <summary>Names the current city on the panel, in the selected locale; the argument is not used.</summary>
    public void SetLocalizationText(string text)
    {
        if (LevelManager.instance?.currentCity is not { } city || _cityName is null)
        {
            return;
        }

        string key = city.GameObject.Name;
        localizedString.Key = key;
        if (_binding is not null)
        {
            _binding.StringReference = localizedString;
        }

        Log.Info(_cityName.Value);
        LocalizedText.Apply(_cityName, LocalizedText.Entry(World, key), _fontData);
    }

    protected override void Awake()
    {
        base.Awake();
        _audioSource = GetComponent<AudioSource>();
        _binding = GetComponent<LocalizedTextBinding>();
        _fontData = World.Resources.Load<FontData>(FontData.ResourceName);
        localizedString.Table = LocalizedText.Table;
    }

    protected override void Start() => (_sinceStart = new()
    {
        { EventManager.OnStartNextLevel, ShowUI },
        { EventManager.OnWin, ResetData },
        { _binding?.TextUpdated, SetLocalizationText },
    }).AddAll();

    protected override void OnDisable() => _sinceStart?.RemoveAll();
}
