using System.Globalization;
using System.Numerics;
using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A city's gold mine beside its flag; switched off until the flag of its conquered city opens it, when it calls
/// the freed natives. Each native walking in hands over its gold, and the mine lays that gold out behind it as
/// pickups, in growing batches every 0.28 s, counting "laid/received" on its display, until what it laid
/// reaches what it received. Four seconds after the next city opens its door closes. The mine of a city
/// conquered before the last one is removed when the game scene starts.
///
/// Decided: the display hides a second after a routine ends (it is not destroyed), and a delivery after that
/// starts a new routine, so gold brought late is laid out too.
/// </summary>
public class GoldMine : Component
{
    public const float RemoveDelay = 3f;
    public const float BatchSeconds = 0.28f;
    public const float HideDelay = 1f;
    public const float CloseDelay = 4f;
    public const float LandSeconds = 0.7f;

    /// <summary>The counter display, hidden while the mine is idle.</summary>
    public GameObject? _canvas;

    public Text? _goldText;

    /// <summary>Gold received from natives.</summary>
    public int _reserverGoldCount;

    /// <summary>Gold laid out as pickups.</summary>
    public int _miningGoldCount;

    private Collider? _collider;
    private Routine? _mining;
    private Listeners? _sinceStart;

    /// <summary>
    /// Whether a mining routine runs. Asked of the routine itself: one with nothing to lay ends inside the very
    /// call that starts it, before its handle is kept.
    /// </summary>
    public bool IsMining => _mining is { IsRunning: true };

    /// <summary>The size of the next batch, given what has been laid out so far.</summary>
    public static int BatchSize(int mined) => mined < 5 ? 1 : mined < 19 ? 5 : 10;

    /// <summary>Lays batches until what was laid reaches what was received; the last may go past it.</summary>
    public IEnumerator<Wait> MiningGold()
    {
        try
        {
            CancelInvoke(nameof(HideCanvas));
            Part(_canvas, "display").SetActive(true);
        }
        catch (Exception exception)
        {
            CrashControl.CrashWarning(exception.Message);
            yield break;
        }

        var between = Wait.Seconds(BatchSeconds);
        while (_miningGoldCount < _reserverGoldCount)
        {
            int batch = BatchSize(_miningGoldCount);
            SpawnGold(batch - 1);
            _miningGoldCount += batch;
            Log.Info("mining Gold : " + _miningGoldCount.ToString(CultureInfo.InvariantCulture));
            yield return between;
        }

        Invoke(nameof(HideCanvas), HideDelay);
    }

    /// <summary>
    /// Lays <paramref name="again"/> + 1 gold pickups: each leaves the mine and lands 3 to 6 units behind it, up to
    /// 2 to either side, in 0.7 s, and can be collected once it has landed.
    /// </summary>
    public void SpawnGold(int again)
    {
        var pool = GoldPoolManager.Required;
        var origin = Transform.Position;
        var back = Transform.Forward;
        var side = Transform.Right;
        for (int i = 0; i <= again; i++)
        {
            var pickup = pool.TakeObject(Transform);
            pickup.Transform.LocalPosition = Vector3.Zero;
            var coin = pickup.GetComponent<Coin>();
            var collider = coin?.GetCollider();
            if (collider is not null)
            {
                collider.Enabled = false;
            }

            pickup.SetActive(true);
            float behind = World.Random.Range(-6f, -3f);
            float aside = World.Random.Range(-2f, 2f);
            var landing = origin + (back * behind) + (side * aside);
            World.Tweens.Move(pickup.Transform, landing, LandSeconds).OnComplete(() =>
            {
                if (collider.IsAlive())
                {
                    collider.Enabled = true;
                }
            });
            SetCanvasInfo();
        }
    }

    /// <summary>"laid/received", as 15/20.</summary>
    public void SetCanvasInfo()
    {
        if (_goldText is not null)
        {
            _goldText.Value = _miningGoldCount.ToString(CultureInfo.InvariantCulture) + "/" + _reserverGoldCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Listener of the next city's opening: the door closes 4 s later.</summary>
    public void CloseMine() => StartCoroutine(CloseCollider());

    public IEnumerator<Wait> CloseCollider()
    {
        yield return Wait.Seconds(CloseDelay);
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    /// <summary>Removes the mine of a city left behind, 3 s from now.</summary>
    public virtual void DestroyOldMine()
    {
        StopCoroutine(_mining);
        Destroy(GameObject, RemoveDelay);
    }

    public void HideCanvas() => _canvas?.SetActive(false);

    protected override void Start()
    {
        _collider = GetComponent<Collider>();
        (_sinceStart = new() { { EventManager.OnStartNextLevel, CloseMine } }).AddAll();
    }

    protected override void OnEnable()
    {
        if (LevelManager.instance is { isOpenNew: false })
        {
            EventManager.OnGoGoldMine.Invoke(GameObject);
        }
    }

    protected override void OnDisable() => _sinceStart?.RemoveAll();

    /// <summary>Heard even while the mine is off, when it ignores it; only a native brings gold.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || other.GetComponent<NativeController>() is not { } native)
        {
            return;
        }

        _reserverGoldCount += native.GoldCount();
        SetCanvasInfo();
        if (!IsMining)
        {
            _mining = StartCoroutine(MiningGold());
        }
    }

    private T Part<T>(T? part, string what)
        where T : EngineObject =>
        part.IsAlive() ? part : throw new InvalidOperationException($"The {what} of the mine '{Name}' is missing.");
}
