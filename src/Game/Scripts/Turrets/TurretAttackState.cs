using Conquest.Engine;

namespace Conquest.Game;

/// <summary>A turret's attack state: the enemies in its range, the first being the target.</summary>
public class TurretAttackState : Component
{
    public List<EnemyBase> enemies = [];
}
