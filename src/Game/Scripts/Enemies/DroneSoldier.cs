using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A walking drone on the shared path: at its death it sinks at once, 3 units over 2 s, then goes home or away.</summary>
public sealed class DroneSoldier : EnemyBase
{
    public const float SinkDepth = 3f;
    public const float SinkSeconds = 2f;
    public const float GoneDelay = 1f;

    private readonly Action _onSunk;

    public DroneSoldier() => _onSunk = AfterSink; // made with it, as the base's handlers are

    public override void ResetInfo() =>
        World.Tweens.MoveY(Transform, -SinkDepth, SinkSeconds).SetRelative().OnComplete(_onSunk);

    protected override void Awake()
    {
        base.Awake();
        resetDelay = 0f;
    }

    // No recovery: its template carries every part going home needs.
    private void AfterSink()
    {
        if (_parent.IsAlive())
        {
            GoHome(_parent);
        }
        else
        {
            Destroy(GameObject, GoneDelay);
        }
    }
}
