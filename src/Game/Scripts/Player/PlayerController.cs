using System.Globalization;
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The life of the soldier: health with its regeneration, damage, the fail and the dead state at 0, the revive,
/// the detection range sized to the selected gun, the win and upgrade effects and the soldier's analytics.
/// </summary>
public sealed class PlayerController : Component, IDamagable
{
    public PlayerData? playerData;
    public HealthBar? healthBar;
    public float currentHealth;
    public GameObject? _circle;
    public ParticleEffect? _winPartical;
    public ParticleEffect? _upgradePartical;

    /// <summary>The detection range; the soldier's own sphere unless the scene names another.</summary>
    public SphereCollider? _sphereCollider;
    private Routine? _regeneration;
    private Listeners? _sinceAwake;
    private Listeners? _sinceStart;

    private PlayerData Data => playerData ?? throw new InvalidOperationException($"The soldier '{Name}' has no player data.");

    public void TakeDamage(float damage)
    {
        if (currentHealth <= 0f)
        {
            return;
        }

        currentHealth -= damage;
        healthBar?.SetHealthBar(currentHealth, Data.CurrentInfo.health);
        if (currentHealth <= 0f)
        {
            EventManager.OnFail.Invoke();
            StopRegeneration();
            healthBar?.GameObject.SetActive(false);
            GetComponent<PlayerStateController>()?.ChangeState(PlayerStates.Dead);
        }

        CollisionEvent();
    }

    /// <summary>The revive: full health, the bar back, regeneration again.</summary>
    public void ResetPlayer()
    {
        currentHealth = Data.CurrentInfo.health;
        healthBar?.GameObject.SetActive(true);
        RecoverHealth();
    }

    /// <summary>A level-up: full health at the new level.</summary>
    public void UpdatePlayer(int newLevel) => currentHealth = Data.CurrentInfo.health;

    public void PlayUpgradePartical(int level) => _upgradePartical?.Play();

    public void StartPartical() => _winPartical?.Play();

    public void StopPartical() => _winPartical?.Stop();

    /// <summary>The detection range and its ring follow the selected gun's range.</summary>
    public void ChangeDistance()
    {
        if (GunsController.SelectedGunData is not { } gun || _sphereCollider is null)
        {
            return;
        }

        float range = gun.CurrentInfo.distance;
        _sphereCollider.Radius = range;
        if (_circle is not null)
        {
            _circle.Transform.LocalScale = new Vector3(range);
        }
    }

    public void SendEvent()
    {
        string level = Data.Level.ToString(CultureInfo.InvariantCulture);
        FirebaseManager.SendEvent("Player_Level_" + level + "_" + LevelManager.GetCurrentCityName(), level);
    }

    public static void CollisionEvent() => FirebaseManager.SendEvent("Player_Collision_" + LevelManager.GetCurrentCityName(), "1");

    /// <summary>Starts the regeneration: a step every 0.1 s of scaled time, the first at once.</summary>
    public void RecoverHealth() => _regeneration = StartCoroutine(Regenerate());

    protected override void Awake()
    {
        _sphereCollider ??= GetComponent<SphereCollider>();
        currentHealth = Data.CurrentInfo.health;
        (_sinceAwake = new() { { Data.onPlayerLevelUpdate, UpdatePlayer }, { EventManager.OnSetWeaponDistance, ChangeDistance } }).AddAll();
    }

    protected override void Start()
    {
        (_sinceStart = new()
        {
            { EventManager.OnTakeFlag, StartPartical },
            { EventManager.OnShowWinPanel, StopPartical },
            { EventManager.OnStartNextLevel, SendEvent },
            { EventManager.OnRetry, ResetPlayer },
            { Data.onPlayerLevelUpdate, PlayUpgradePartical },
        }).AddAll();
        RecoverHealth();
    }

    protected override void OnDisable()
    {
        _sinceAwake?.RemoveAll();
        _sinceStart?.RemoveAll();
    }

    protected override void OnDestroy() => Data.ResetEvent();

    private IEnumerator<Wait> Regenerate()
    {
        var tenth = Wait.Seconds(0.1f);
        while (currentHealth > 0f)
        {
            var row = Data.CurrentInfo;
            if (currentHealth < row.health)
            {
                currentHealth += row.recoveryRate * 0.1f;
            }

            yield return tenth;
        }
    }

    private void StopRegeneration()
    {
        if (_regeneration is not null)
        {
            StopCoroutine(_regeneration);
            _regeneration = null;
        }
    }
}
