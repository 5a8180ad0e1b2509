using Conquest.Engine;

namespace Conquest.Game;

/// <summary>The turret slots of one city (its descendants).</summary>
public class TurretAreas : Component
{
    /// <summary>
    /// Closes the unopened slots and the upgrade areas of built turrets in a city the player has left two cities
    /// behind. A city without slots has nothing to close.
    /// </summary>
    public virtual void StartCloses() => StartCoroutine(Closes());

    /// <summary>
    /// After 1 s, each area holder in hierarchy order: an unopened slot (the holder is its opening stage) goes
    /// whole, a built turret only loses its holder; each removal is spread over two frames.
    /// </summary>
    private IEnumerator<Wait> Closes()
    {
        yield return Wait.Seconds(1f);
        var holders = GetComponentsInChildren<UpgradeAdControlManager>(includeInactive: true);
        foreach (var holder in holders)
        {
            while (holder.IsAlive())
            {
                var parent = holder.Transform.Parent;
                if (parent is null || !parent.GameObject.ActiveSelf || parent.GetComponent<SaveManager>() is not null)
                {
                    Destroy(parent is null ? holder.GameObject : parent.GameObject);
                }
                else
                {
                    Destroy(holder.GameObject);
                }

                yield return Wait.NextFrame;
            }

            yield return Wait.NextFrame;
        }
    }
}
