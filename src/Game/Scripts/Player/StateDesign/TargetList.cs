using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The target-list rule every attack state shares: enemies sorted ascending by their progress along the shared
/// path (0 for an enemy without a path follower, or gone), by a stable sort, so equal progress keeps the order
/// of entry. A sort makes a new list, so a reader holding the old one never sees it change under it.
/// </summary>
public static class TargetList
{
    /// <summary>Whether an entry is to leave the list: gone, or dead.</summary>
    public static readonly Predicate<EnemyBase?> IsGone = static enemy => !enemy.IsAlive() || enemy.isDead;

    /// <summary>A new list of <paramref name="entries"/>, and <paramref name="added"/> last when given, sorted.</summary>
    public static List<EnemyBase> SortedCopy(List<EnemyBase> entries, EnemyBase? added = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var sorted = new List<EnemyBase>(entries.Count + 1);
        sorted.AddRange(entries);
        if (added is not null)
        {
            sorted.Add(added);
        }

        // Insertion sort: stable, and the lists are short.
        for (int i = 1; i < sorted.Count; i++)
        {
            var entry = sorted[i];
            double progress = Progress(entry);
            int at = i - 1;
            while (at >= 0 && Progress(sorted[at]) > progress)
            {
                sorted[at + 1] = sorted[at];
                at--;
            }

            sorted[at + 1] = entry;
        }

        return sorted;
    }

    /// <summary>The sort key: progress along the shared path, 0 for an enemy without a path follower (or gone).</summary>
    public static double Progress(EnemyBase? enemy) => enemy.IsAlive() ? enemy.PathProgress : 0d;
}
