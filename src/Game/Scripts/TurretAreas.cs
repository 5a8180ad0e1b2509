using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The turret slots of one city (its descendants).</summary>
public class TurretAreas : Component
{
    /// <summary>
    /// Closes the unopened slots and the upgrade areas of built turrets in a city the player has left two cities
    /// behind. A city without slots has nothing to close.
    /// </summary>
    public virtual void StartCloses()
    {
    }
}
