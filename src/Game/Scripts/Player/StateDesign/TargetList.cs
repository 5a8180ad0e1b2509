using Conquest.Engine;

namespace Conquest.Game;

/// <summary>
/// The target-list rule every attack state shares: enemies sorted ascending by their progress along the shared
/// path (0 for an enemy without a path follower, or gone), by a stable sort, so equal progress keeps the order
/// of entry. Each entry gives the state a sorted list that replaces the one before; the two lists of a state
/// take turns, so entries allocate nothing once both have grown to the crowd in range. A reader takes the list
/// afresh at each use, as the states' own readers do.
/// </summary>
public static class TargetList
{
    /// <summary>
    /// The entries a list of enemies holds before it grows: more than the most enemies a city fields (the
    /// content's tests hold every city to it), so a target list, or any list of a fight's enemies, made this size with
    /// its owner never grows while the fight runs.
    /// </summary>
    public const int Room = 128;

    /// <summary>Whether an entry is to leave the list: gone, or dead.</summary>
    public static readonly Predicate<EnemyBase?> IsGone = static enemy => !enemy.IsAlive() || enemy.isDead;

    /// <summary>
    /// Fills <paramref name="spare"/> with <paramref name="entries"/>, and <paramref name="added"/> last when
    /// given, sorted, and returns it; the caller keeps it as the list and <paramref name="entries"/> as the next
    /// spare.
    /// </summary>
    public static List<EnemyBase> SortedInto(List<EnemyBase> spare, List<EnemyBase> entries, EnemyBase? added = null)
    {
        ArgumentNullException.ThrowIfNull(spare);
        ArgumentNullException.ThrowIfNull(entries);
        if (ReferenceEquals(spare, entries))
        {
            throw new ArgumentException("The spare list must be another list than the entries.", nameof(spare));
        }

        var sorted = spare;
        sorted.Clear();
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
