using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The kill zone round the base: for 0.5 s after a revive it clears every damageable in it but the friendly ones.</summary>
public sealed class BaseReTryControl : Component
{
    public const float KillDamage = 500_000f;

    private Collider? _collider;
    private Listeners? _sinceStart;

    public void TakeDamage()
    {
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        Invoke(nameof(CloseCollider), 0.5f);
    }

    public void CloseCollider()
    {
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    protected override void Start()
    {
        _collider = GetComponent<Collider>();
        (_sinceStart = new() { { EventManager.OnRetry, TakeDamage } }).AddAll();
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    /// <summary>Also the colliders already in the zone when it opens: they report entering at the next step.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Soldier") && other.GetComponent<IDamagable>() is { } target)
        {
            target.TakeDamage(KillDamage);
        }
    }
}
