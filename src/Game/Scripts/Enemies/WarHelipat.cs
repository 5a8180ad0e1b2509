using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A war helicopter: instead of walking to the shared path it flies straight at where the home base stood when
/// it woke, at its kind's speed. Touching the base on the way kills it and damages the base (the base contact of
/// every enemy); only one that arrives without touching anything joins the enemy list.
/// </summary>
public sealed class WarHelipat : EnemyBase
{
    public override void GoSpline()
    {
        SetTrigger(WalkTrigger);
        Part(_collider, "collider").Enabled = true;
        var target = BaseControl.Required.GetBasePosition();
        Transform.LookAt(target);
        World.Tweens.Move(Transform, target, Data.speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .OnComplete(_onArrived);
    }

    protected override void Awake()
    {
        base.Awake();
        resetDelay = 0f;
    }

    protected override void Arrived() => EnemyManager.Required._enemies.Add(this);
}
