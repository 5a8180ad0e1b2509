/*
 * Plays the first conquest while a second connection holds the event database's write lock, then
 * checks that no frame stalled and that the events reached the table afterwards. FrameGaps,
 * spawned into the world, keeps the longest wall time between frames, and the table is read only
 * once WaitUntilWritten has returned true.
 */
using System.Diagnostics;
using Conquest.Engine;
using Conquest.Platform;
using Conquest.Platform.Tests;

namespace Conquest.Game.Tests.EndToEnd;

public sealed class EventLogEndToEndTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void A_conquest_played_while_another_process_writes_to_the_event_log_holds_no_frame_and_every_event_lands_after()
    {
        string path = _directory.File(DataDirectory.EventLogFileName);
        using var game = new GameFixture();
        using var events = new SqliteEventLog(path, game.World.Log);
        // Whatever the log writes on opening has to be done before the lock below is taken.
        Assert.True(events.WaitUntilWritten(Bound));
        game.World.Platform.Analytics = events;
        game.World.Platform.Attribution = events;
        // BEGIN IMMEDIATE takes SQLite's write lock at once, and the open transaction keeps it
        // until holder is disposed.
        var holder = RawDatabase.Hold(path, "BEGIN IMMEDIATE; INSERT INTO events(time, kind, name, parameters) VALUES ('t', 'held', 'held', '{}')");

        var pilot = Pilot.Start(game);
        var gaps = game.Spawn<FrameGaps>("frame gaps");
        ConquestLoopTests.Conquer(pilot, 1);
        // Released before the wait below, which could otherwise only run out its bound.
        holder.Dispose();

        // An event written on the game's thread would have held its frame for the lock's timeout, seconds.
        Assert.True(gaps.Longest < TimeSpan.FromSeconds(1), $"the longest frame took {gaps.Longest}");
        Assert.True(events.WaitUntilWritten(Bound));
        var names = (string)RawDatabase.Scalar(path, "SELECT group_concat(name, ',') FROM events")!;
        Assert.Contains("Completed_Level_TEXAS_002", names.Split(','));
        Assert.Contains(GameFixture.Settings.AttributionTokens["c_01_country_completed"], names.Split(','));
        Assert.Empty(game.Errors);
    }

    /// <summary>Measures the wall time between two frames of the world.</summary>
    private sealed class FrameGaps : Component
    {
        private long _last;

        public TimeSpan Longest { get; private set; }

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            // Zero means no frame yet, so the first Update only sets the start. Gaps of 16, 40 and
            // 20 ms leave Longest at 40 ms.
            if (_last != 0 && Stopwatch.GetElapsedTime(_last, now) is var gap && gap > Longest)
            {
                Longest = gap;
            }

            _last = now;
        }
    }
}
