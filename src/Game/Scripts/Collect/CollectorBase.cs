using System.Globalization;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A trigger that collects the pickups touching it and shows a counter of the burst ("+1", "+2", ...) facing the
/// camera, which fades a while after the last one. It stops collecting at a fail and starts again on a revive.
/// </summary>
public abstract class CollectorBase : Component
{
    /// <summary>How long the counter stays fully visible.</summary>
    public float _timeCounter = 1f;

    public int _count;
    public Text? _countText;
    public CanvasGroup? _canvasGroup;

    private Routine? _counter;
    private Collider? _collider;
    private Camera? _camera;
    private Listeners? _sinceAwake;

    /// <summary>What each kind of collector subscribes at its start; taken off with the rest when disabled.</summary>
    private protected Listeners? _sinceStart;

    public virtual void Collect(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GetComponent<Coin>() is not { } coin)
        {
            return;
        }

        coin.StartCollect(GameObject);
        if (_counter is not null)
        {
            StopCoroutine(_counter);
        }

        _counter = StartCoroutine(StartTimeCounter());
    }

    public void DisableCollider() => SetCollider(false);

    public void EnableCollider() => SetCollider(true);

    public IEnumerator<Wait> StartTimeCounter()
    {
        _count++;
        if (_countText is not null)
        {
            _countText.Value = "+" + _count.ToString(CultureInfo.InvariantCulture);
        }

        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = 1f;
        }

        if (Transform.ChildCount > 0 && _camera.IsAlive())
        {
            var face = Transform.GetChild(0);
            face.LookAt(_camera.Transform.Position);
            face.Rotate(new System.Numerics.Vector3(0f, 180f, 0f));
        }

        yield return Wait.Seconds(_timeCounter);
        while (_canvasGroup is not null && _canvasGroup.Alpha > 0f)
        {
            _canvasGroup.Alpha -= Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        _count = 0;
    }

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        (_sinceAwake = new() { { EventManager.OnFail, DisableCollider }, { EventManager.OnRetry, EnableCollider } }).AddAll();
        _camera = World.Cameras.Main;
    }

    protected override void OnDisable()
    {
        _sinceAwake?.RemoveAll();
        _sinceStart?.RemoveAll();
    }

    protected override void OnTriggerEnter(Collider other) => Collect(other);

    private void SetCollider(bool on)
    {
        if (_collider is not null)
        {
            _collider.Enabled = on;
        }
    }
}
