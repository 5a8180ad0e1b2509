using Conquest.Engine;

namespace Conquest.Game.Tests;

/// <summary>A local clock the test sets and moves; with <see cref="Drift"/> set, each read moves it on by that much.</summary>
public sealed class FakeClock : IClock
{
    private DateTime _now;

    public FakeClock(DateTime start) => _now = start;

    /// <summary>How far each read moves the clock on (none by default: a frozen clock).</summary>
    public TimeSpan Drift { get; set; }

    public DateTime Now
    {
        get
        {
            var now = _now;
            _now += Drift;
            return now;
        }
        set => _now = value;
    }

    /// <summary>The time the next read answers, without moving the clock.</summary>
    public DateTime Peek => _now;

    public void Advance(TimeSpan by) => _now += by;
}
