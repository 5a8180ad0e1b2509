using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// A city's gold mine beside its flag; switched off until the flag of its conquered city opens it. The mine of
/// a city conquered before the last one is removed when the game scene starts.
/// </summary>
public class GoldMine : Component
{
    public const float RemoveDelay = 3f;

    /// <summary>Removes the mine of a city left behind, 3 s from now.</summary>
    public virtual void DestroyOldMine() => Destroy(GameObject, RemoveDelay);
}
