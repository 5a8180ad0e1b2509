using System.Globalization;
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The home base: the player's second life line. It takes damage and, destroyed, fails the game without a
/// revive; after each conquest it packs onto its car, drives along the shared path to the next gate, unpacks,
/// and 2 s later opens the win panel. Its stop is stored, so a new start places it at the last gate reached.
///
/// Decided: the next stop is stored as the trip begins, so a start after a quit on the way finds the base at
/// that gate; when the conquest's win panel is still owed (<see cref="LevelManager.IsWinOwed"/>), it opens the
/// panel 2 s after the start, as an arrival does.
/// </summary>
public sealed class BaseControl : Singleton<BaseControl>, IDamagable
{
    public const string PositionXKey = "BasePositionX";
    public const string PositionZKey = "BasePositionZ";

    /// <summary>The stage counter of the base's look (its <see cref="SaveManager"/>).</summary>
    public const string LookKey = "BaseLook";
    public const string CloseParameter = "close";

    /// <summary>Seconds from the arrival at a gate to the win panel.</summary>
    public const float PanelDelay = 2f;

    public HealthBar? _healthBar;
    public SaveManager? _saveManager;
    public BaseData? _baseData;
    public GameObject? _upgradeArea;
    public GameObject? _transportCar;
    public ParticleEffect? _deadPartical;
    public ParticleEffect? _damagePartical;
    public AudioSource? _carAudioSource;

    public float _currentHealth;
    public bool _isDamaged;
    public float _speed;

    private AudioSource? _audioSource;
    private SplineFollower? _follower;
    private Listeners? _sinceStart;

    private BaseData Data => _baseData ?? throw new InvalidOperationException($"The home base '{Name}' has no base data.");

    public void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        SendDamagedEvent();
        _damagePartical?.Play();
        _currentHealth -= damage;
        _healthBar?.SetHealthBar(_currentHealth, Data.CurrentInfo.health);
        if (_currentHealth <= 0f)
        {
            Dead();
        }
    }

    public void SetHealth() => _currentHealth = Data.CurrentInfo.health;

    /// <summary>Full health of the current level, shown on the bar.</summary>
    public void ResetHealth()
    {
        SetHealth();
        _healthBar?.SetHealthBar(_currentHealth, Data.CurrentInfo.health);
    }

    /// <summary>The stored stop (x and z), at the scene's height; where the scene puts it when none is stored.</summary>
    public void SetPosition()
    {
        var position = Transform.Position;
        Transform.Position = new Vector3(
            StoredValue.Coordinate(PositionXKey, position.X),
            position.Y,
            StoredValue.Coordinate(PositionZKey, position.Z));
    }

    public void SaveBasePosition(Vector3 pos)
    {
        StoredValue.SetCoordinate(PositionXKey, pos.X);
        StoredValue.SetCoordinate(PositionZKey, pos.Z);
    }

    public void PrepareToGo() => StartCoroutine(GoNextTarget());

    /// <summary>Packs, then drives along the shared path.</summary>
    public IEnumerator<Wait> GoNextTarget()
    {
        _isDamaged = false;
        yield return Wait.Seconds(2f);
        _upgradeArea?.SetActive(false);
        SetClosed(true);
        _transportCar?.SetActive(true);
        yield return Wait.Seconds(1f);
        if (_follower is not null)
        {
            _follower.Speed = _speed;
        }

        _carAudioSource?.Play();
    }

    /// <summary>Arrived at a gate: stops, unpacks, and opens the win panel 2 s later.</summary>
    public void SetNewPoint()
    {
        if (_follower is not null)
        {
            _follower.Speed = 0f;
        }

        SetClosed(false);
        _transportCar?.SetActive(false);
        _upgradeArea?.SetActive(true);
        _carAudioSource?.Stop();
        EventManager.OnBaseTransportComplete.Invoke();
        Invoke(nameof(ContinueGame), PanelDelay);
    }

    public void ContinueGame() => EventManager.OnShowWinPanel.Invoke();

    public void SendStartEvent()
    {
        string level = Data.Level.ToString(CultureInfo.InvariantCulture);
        FirebaseManager.SendEvent("Base_Last_Level_" + level + "_" + LevelManager.GetCurrentCityName(), level);
    }

    public void SendDamagedEvent()
    {
        if (_isDamaged)
        {
            return;
        }

        _isDamaged = true;
        FirebaseManager.SendEvent("Base_Damaged_" + LevelManager.GetCurrentCityName(), "1");
    }

    public void Dead()
    {
        _audioSource?.Play();
        _deadPartical?.Play();
        _healthBar?.GameObject.SetActive(false);
        EventManager.OnFail.Invoke();
        EventManager.OnBaseFail.Invoke();
        SendEvent();
    }

    public void SendEvent() => FirebaseManager.SendEvent("Base_Kill_" + LevelManager.GetCurrentCityName(), "1");

    public Vector3 GetBasePosition() => Transform.Position;

    protected override void Awake()
    {
        base.Awake();
        _audioSource = GetComponent<AudioSource>();
        SetHealth();
        Data.onLevelUpdate.AddListener(SetHealth); // taken off with the data's other listeners when disabled
        SetPosition();
    }

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { EventManager.OnCompleteLevel, PrepareToGo },
            { EventManager.OnSaveBasePosition, SaveBasePosition },
            { EventManager.OnStartNextLevel, SendStartEvent },
            { EventManager.OnRetry, ResetHealth },
        }).AddAll();
        if (LevelManager.instance?.IsWinOwed == true)
        {
            Invoke(nameof(ContinueGame), PanelDelay);
        }

        _follower = GetComponent<SplineFollower>();
        if (_follower is not null)
        {
            _speed = _follower.Speed;
            _follower.Speed = 0f;
            _follower.Path = SplineController.GetSpline();
            _follower.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        _sinceStart?.RemoveAll();
        if (_follower is not null)
        {
            _follower.Enabled = false;
        }

        Data.ResetEvent();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("GatePoint") && LevelManager.instance is { isOpenNew: false })
        {
            SetNewPoint();
            other.GameObject.SetActive(false);
        }
    }

    private void SetClosed(bool closed) =>
        _saveManager?.currentObject?.GetComponent<Animator>()?.SetBool(CloseParameter, closed);
}
