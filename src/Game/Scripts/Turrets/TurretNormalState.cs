using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A turret's idle state. While its range object is on screen the head spins slowly; that spin belongs to the
/// visibility, not to this state, so it goes on in attack too. Anything entering the range wakes the turret.
/// </summary>
public class TurretNormalState : Component, IState
{
    public const float SpinDegrees = 0.2f;

    /// <summary>The head that turns.</summary>
    public Transform? _lookPoint;

    public TurretAttackState? _attackState;

    public bool _visible;

    private Routine? _spin;

    public void Enter() => Enabled = true;

    public void Exit() => Enabled = false;

    protected override void Awake() => _attackState = GetComponent<TurretAttackState>();

    protected override void OnBecameVisible()
    {
        _visible = true;
        if (_spin is not { IsRunning: true })
        {
            _spin = StartCoroutine(Spin());
        }

        Turn();
    }

    protected override void OnBecameInvisible() => _visible = false;

    /// <summary>Reported to both states, enabled or not: only the idle one switches.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled)
        {
            return;
        }

        Enabled = false;
        _attackState?.Enter();
    }

    private IEnumerator<Wait> Spin()
    {
        while (_visible)
        {
            Turn();
            yield return Wait.NextFrame;
        }
    }

    private void Turn() => _lookPoint?.Rotate(new Vector3(0f, SpinDegrees, 0f));
}
