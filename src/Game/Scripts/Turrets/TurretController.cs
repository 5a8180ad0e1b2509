using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A turret: the row of its kind's table it uses, and the attack state that keeps its targets.</summary>
public class TurretController : Component
{
    /// <summary>The row in use.</summary>
    public TurretInfo? turretInfo;

    public TurretAttackState? turretAttackState;
}
