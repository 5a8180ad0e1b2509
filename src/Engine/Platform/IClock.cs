namespace Conquest.Engine;

/// <summary>
/// The device's clock as the player sees it: local time, as claim timers count whole days and hours from it.
/// The frame loop never reads it; only game code that measures calendar time does, so a test swaps in a clock
/// it moves by hand.
/// </summary>
public interface IClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}
