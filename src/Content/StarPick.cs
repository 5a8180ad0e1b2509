using Conquest.Game;
using Conquest.Engine;

namespace Conquest.Content;

/// <summary>A star of the rate-us prompt: its press selects the stars up to its own.</summary>
public sealed class StarPick : Component
{
    public RateUsControl? Control { get; set; }

    public int Index { get; set; }

    public void Pick() => Control?.SetStars(Index);
}
