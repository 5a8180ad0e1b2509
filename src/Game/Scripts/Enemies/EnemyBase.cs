using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The base of every enemy. Other parts of the game read whether it is dead and its progress along the shared
/// path, damage it and slow it down.
/// </summary>
public abstract class EnemyBase : Component, IDamagable
{
    public HealthBar? healthBar;

    /// <summary>Carries the enemy along the shared path; its percent orders the target lists.</summary>
    public SplineFollower? splineFollower;

    public bool isDead;

    /// <summary>Seconds from death to the sink.</summary>
    public float resetDelay = 3f;

    public EnemyData? _enemyData;

    /// <summary>Progress along the shared path; 0 without a path follower.</summary>
    public double PathProgress => splineFollower.IsAlive() ? splineFollower.Percent : 0d;

    public virtual void TakeDamage(float damage)
    {
    }

    /// <summary>Slows the enemy for a while.</summary>
    public virtual void SetEnemySlowMotion()
    {
    }
}
