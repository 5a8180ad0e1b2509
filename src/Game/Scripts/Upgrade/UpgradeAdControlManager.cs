using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The area holder on every turret-slot stage that can advance: child 0 is the gold area, child 1 the rewarded-ad
/// area. For now it offers the gold area only; the ad area comes with the rewarded-ad areas.
/// </summary>
public class UpgradeAdControlManager : Component
{
    /// <summary>Stops listening to rewarded-ad loads; nothing listens yet.</summary>
    public void RemoveEvent()
    {
    }
}
