using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The soldier's coin sender: the volume the upgrade areas detect, and the pool of coins that jump from the
/// soldier to an area's ring while it pays. Its children are its coins: idle ones hidden, at local zero and
/// first; flying ones shown and last. It is off from a fail, a conquest or a taken flag until play goes on.
/// </summary>
public class Upgrader : Component
{
    public const float CoinSeconds = 0.1f;
    public const float JumpPower = 3f;
    public const float JumpSeconds = 0.6f;

    /// <summary>The coin made when no idle coin is left.</summary>
    public Prefab? _coin;

    public Collider? _collider;

    private readonly Wait _step = Wait.Seconds(CoinSeconds);
    private Routine? _routine;
    private Listeners? _forLife;

    /// <summary>Starts sending coins toward <paramref name="target"/>, unless coins are on their way already.</summary>
    public void SendCoin(GameObject target)
    {
        try
        {
            if (_routine is { IsRunning: true } || !target.IsAlive())
            {
                return;
            }

            _routine = StartCoroutine(Transfer(target.Transform));
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    public void StopCoin()
    {
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
    }

    public void StopUpgrade()
    {
        try
        {
            if (_collider is not null)
            {
                _collider.Enabled = false;
            }

            StopCoin();
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
        }
    }

    public void RetryUpgrade()
    {
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }
    }

    protected override void Awake() => _collider = GetComponent<Collider>();

    protected override void Start() =>
        // Never removed: the sender lives as long as the game scene, whose end clears the bus.
        (_forLife = new()
        {
            { EventManager.OnFail, StopUpgrade },
            { EventManager.OnCompleteLevel, StopUpgrade },
            { EventManager.OnTakeFlag, StopUpgrade },
            { EventManager.OnContinue, RetryUpgrade },
            { EventManager.OnRetry, RetryUpgrade },
        }).AddAll();

    /// <summary>One coin every 0.1 s toward the target's position at that moment.</summary>
    private IEnumerator<Wait> Transfer(Transform target)
    {
        while (true)
        {
            if (!this.IsAlive() || !GameObject.ActiveInHierarchy || !target.IsAlive())
            {
                _routine = null;
                yield break;
            }

            if (Transform.ChildCount == 0 || Vector3.DistanceSquared(Transform.GetChild(0).LocalPosition, Vector3.Zero) >= 1e-10f)
            {
                var template = _coin ?? throw new InvalidOperationException($"The coin sender '{Name}' has no coin template.");
                Instantiate(template, Transform).Transform.SetAsFirstSibling();
            }

            var coin = Transform.GetChild(0);
            coin.LocalPosition = Vector3.Zero;
            coin.GameObject.SetActive(true);
            coin.SetAsLastSibling();
            World.Tweens.Jump(coin, target.Position, JumpPower, 1, JumpSeconds).OnComplete(() => Rest(coin));
            yield return _step;
        }
    }

    private static void Rest(Transform coin)
    {
        coin.GameObject.SetActive(false);
        coin.LocalPosition = Vector3.Zero;
        coin.SetAsFirstSibling();
    }
}
