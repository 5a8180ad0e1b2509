using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A walking drone on the shared path: at its death it sinks at once, 3 units over 2 s, then goes home or away.</summary>
public sealed class DroneSoldier : EnemyBase
{
    public const float SinkDepth = 3f;
    public const float SinkSeconds = 2f;
    public const float GoneDelay = 1f;

    protected override (float Depth, float Seconds) Sink => (SinkDepth, SinkSeconds);

    protected override void Awake()
    {
        base.Awake();
        resetDelay = 0f;
    }

    // No recovery: its template carries every part going home needs.
    protected override void AfterSink()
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
