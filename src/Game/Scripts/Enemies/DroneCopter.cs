namespace Conquest.Game;

/// <summary>A flying drone on the shared path: it sinks at the moment of its death.</summary>
public sealed class DroneCopter : EnemyBase
{
    protected override void Awake()
    {
        base.Awake();
        resetDelay = 0f;
    }
}
