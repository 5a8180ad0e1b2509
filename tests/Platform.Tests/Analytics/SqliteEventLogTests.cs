/*
 * Runs the event log against real database files and reads the rows back over separate raw
 * connections, so the checks rest on what reached the file. Logging only queues an event: a test
 * must call WaitUntilWritten or dispose the log before it reads, and disposing also writes what is
 * still queued. Logs within a test share one path, one fixed clock and one message log, so an
 * empty message log at the end means that neither the first run nor a reopened one reported
 * anything. The lock, journal and damage cases prepare the file through RawDatabase, then let the
 * log meet it.
 */
using System.Diagnostics;
using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class SqliteEventLogTests : IDisposable
{
    /// <summary>
    /// Both the time column and the suffix of a file moved aside come from this instant:
    /// 2025-03-04T05:06:07.000Z in a row, 20250304-050607 in a name.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
    /// <summary>
    /// The longest a wait may last before the test fails, not a delay.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The inner select orders by id before the names are joined, so one string comparison finds a
    /// lost, doubled or reordered event.
    /// </summary>
    private const string Rows = "SELECT group_concat(name, ',') FROM (SELECT name FROM events ORDER BY id)";

    private readonly TempDirectory _directory = new();
    private readonly Log _log = new();

    private string DatabasePath => _directory.File("events.db");

    public void Dispose() => _directory.Dispose();

    private SqliteEventLog Open() => new(DatabasePath, _log, new FixedClock(Now));

    [Fact]
    public void Each_event_is_a_committed_row_with_its_time_kind_name_and_parameters_and_a_reopened_log_appends()
    {
        using (var events = Open())
        {
            events.LogEvent("Base_Kill_O'HARE_002", [AnalyticsParameter.Of("city", "O'HARE"), AnalyticsParameter.Of("Texas", 1L), AnalyticsParameter.Of("value", 0.25)]);
            events.TrackEvent("lvl001");
            // Readable from another connection before this one closes: each batch is committed as it is written.
            Assert.True(events.WaitUntilWritten(Bound));
            Assert.Equal(2L, RawDatabase.Scalar(DatabasePath, "SELECT count(*) FROM events"));
        }

        using (var again = Open())
        {
            again.LogEvent("Nuke_002", []);
        }

        Assert.Equal(
            "2025-03-04T05:06:07.000Z|analytics|Base_Kill_O'HARE_002|{\"city\":\"O\\u0027HARE\",\"Texas\":1,\"value\":0.25};" +
            "2025-03-04T05:06:07.000Z|attribution|lvl001|{};2025-03-04T05:06:07.000Z|analytics|Nuke_002|{}",
            RawDatabase.Scalar(DatabasePath, "SELECT group_concat(time || '|' || kind || '|' || name || '|' || parameters, ';') FROM (SELECT * FROM events ORDER BY id)"));
        // WAL mode is stored in the file itself, which is why a separate connection can still see
        // it after the log has closed.
        Assert.Equal(("wal", 1L), (RawDatabase.Scalar(DatabasePath, "PRAGMA journal_mode"), RawDatabase.Scalar(DatabasePath, "PRAGMA user_version")));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_file_of_an_earlier_build_without_a_schema_version_keeps_its_rows()
    {
        // No user_version is set, so SQLite reports 0 for this file, while the table already has
        // the columns the log writes.
        RawDatabase.Execute(DatabasePath,
            "CREATE TABLE events(id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL);" +
            "INSERT INTO events(time, kind, name, parameters) VALUES ('t', 'attribution', 'old', '{}')");

        using (var events = Open())
        {
            events.TrackEvent("new");
        }

        Assert.Equal("old,new", RawDatabase.Scalar(DatabasePath, Rows));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_under_a_dated_name_and_a_fresh_log_takes_its_place()
    {
        File.WriteAllText(DatabasePath, "not a database at all");

        using (var events = Open())
        {
            events.TrackEvent("lvl001");
            // IsOpen is read only after the wait, because the constructor does not wait for the
            // file to be opened.
            Assert.True(events.WaitUntilWritten(Bound));
            Assert.True(events.IsOpen);
        }

        string aside = DatabasePath + ".corrupt-20250304-050607";
        Assert.Equal("not a database at all", File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        Assert.Equal(1L, RawDatabase.Scalar(DatabasePath, "SELECT count(*) FROM events"));
    }

    [Theory]
    [InlineData("a hot journal left by a killed writer")]
    [InlineData("a garbage journal")]
    public void A_journal_beside_the_file_is_rolled_back_and_the_log_goes_on_without_a_word(string what)
    {
        // Version 1 is what the log itself writes, so the file counts as current and only the
        // journal is out of the ordinary. The row 'kept' is committed before the journal comes
        // into play.
        const string Schema =
            "CREATE TABLE events(id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL);" +
            "PRAGMA user_version = 1; INSERT INTO events(time, kind, name, parameters) VALUES ('t', 'attribution', 'kept', '{}')";
        if (what.StartsWith("a hot", StringComparison.Ordinal))
        {
            // The killed writer leaves a rename and 200 rows of 5000 random bytes, about 1 MB,
            // uncommitted. Had any of it stayed, the names would read 'changed' or include 'lost'
            // instead of "kept,after".
            RawDatabase.KilledMidWrite(
                DatabasePath,
                Schema,
                "UPDATE events SET name = 'changed';" +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) INSERT INTO events(time, kind, name, parameters) SELECT 't', 'analytics', 'lost', randomblob(5000) FROM n");
        }
        else
        {
            // DELETE mode makes SQLite use a rollback journal, the one named with the -journal
            // suffix that the garbage is then written to. The fixed seed repeats the same bytes on
            // each run.
            RawDatabase.Execute(DatabasePath, "PRAGMA journal_mode = DELETE; " + Schema);
            var garbage = new byte[3000];
            new Random(1234).NextBytes(garbage);
            File.WriteAllBytes(DatabasePath + "-journal", garbage);
        }

        using (var events = Open())
        {
            events.TrackEvent("after");
            Assert.True(events.WaitUntilWritten(Bound));
            Assert.True(events.IsOpen, what);
        }

        Assert.Equal("kept,after", RawDatabase.Scalar(DatabasePath, Rows));
        Assert.False(File.Exists(DatabasePath + "-journal"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// In WAL mode BEGIN EXCLUSIVE alone still lets readers in, so the first row also sets the
    /// exclusive locking mode.
    /// </summary>
    public static TheoryData<string, string, bool> Locks => new()
    {
        // what holds the file, the statement that holds it, whether it is held before the log opens (a lock
        // against readers cannot be taken while the log has the file open)
        { "a lock against readers too", "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; " + HeldRow, true },
        { "a write in progress", "BEGIN IMMEDIATE; " + HeldRow, true },
        { "a write in progress", "BEGIN IMMEDIATE; " + HeldRow, false },
    };

    /// <summary>
    /// The holder never commits this row, so 'held' must be missing from the names read at the end.
    /// </summary>
    private const string HeldRow = "INSERT INTO events(time, kind, name, parameters) VALUES ('t', 'held', 'held', '{}')";

    [Theory]
    [MemberData(nameof(Locks))]
    public void Events_logged_while_another_process_holds_the_file_never_wait_for_it_and_all_reach_it_once_it_lets_go(string what, string hold, bool beforeOpen)
    {
        // The first log creates the events table, which the holder's insert needs.
        using (var first = Open())
        {
            first.TrackEvent("before");
        }

        SqliteEventLog? events = null;
        if (!beforeOpen)
        {
            // Opening must be finished before the lock is taken, or this case would turn into the
            // one held before opening.
            events = Open();
            Assert.True(events.WaitUntilWritten(Bound) && events.IsOpen, what);
        }

        var holder = RawDatabase.Hold(DatabasePath, hold);
        // The clock starts before a log is opened on a held file, so the constructor has to return
        // without waiting too.
        var spent = Stopwatch.StartNew();
        events ??= Open();
        for (int i = 0; i < 50; i++)
        {
            events.LogEvent("Kill_" + i, [AnalyticsParameter.Of("city", "TEXAS")]);
        }

        spent.Stop();
        // A zero timeout only asks whether all is written. It is asked while the lock still stands
        // and asserted after the release, so a failed check cannot leave the file held.
        bool writtenWhileHeld = events.WaitUntilWritten(TimeSpan.Zero);
        holder.Dispose();

        // A write that waited for the file would have spent a lock timeout of seconds, here on the caller's thread.
        Assert.True(spent.Elapsed < TimeSpan.FromSeconds(1), $"{what}: logging took {spent.Elapsed}");
        Assert.False(writtenWhileHeld, what);
        Assert.True(events.WaitUntilWritten(Bound), what);
        events.Dispose();
        Assert.Equal("before," + string.Join(",", Enumerable.Range(0, 50).Select(i => "Kill_" + i)), RawDatabase.Scalar(DatabasePath, Rows));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Closing_while_the_file_is_still_locked_waits_its_bounded_time_and_says_what_is_not_kept()
    {
        // With no extra wait for a lock at closing and a busy timeout of one second, Dispose
        // should return well within the ten seconds of Bound.
        var events = new SqliteEventLog(DatabasePath, _log, new FixedClock(Now), closeLockWait: TimeSpan.Zero, busyTimeoutSeconds: 1);
        events.TrackEvent("kept");
        Assert.True(events.WaitUntilWritten(Bound));
        using var holder = RawDatabase.Hold(DatabasePath, "BEGIN IMMEDIATE; " + HeldRow);
        // The write lock is already taken, so these two stay pending and make up the "2 events" of
        // the warning; 'kept' was committed earlier and is not counted.
        events.TrackEvent("late1");
        events.TrackEvent("late2");

        var spent = Stopwatch.StartNew();
        events.Dispose();

        Assert.True(spent.Elapsed < Bound, $"closing took {spent.Elapsed}");
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("2 events are not kept", warning.Message, StringComparison.Ordinal);
        // Released before the read, which drops the held row; the using then disposes the holder a
        // second time.
        holder.Dispose();
        Assert.Equal("kept", RawDatabase.Scalar(DatabasePath, Rows));
    }

    [Fact]
    public void A_file_that_refuses_writes_is_reported_once_and_the_run_goes_on_without_the_log()
    {
        using (var first = Open())
        {
            first.TrackEvent("kept");
        }

        // Another connection makes every write fail the way a full disk would: at commit, with an error.
        RawDatabase.Execute(DatabasePath, "CREATE TRIGGER no_insert BEFORE INSERT ON events BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");
        using var events = Open();
        for (int i = 0; i < 5; i++)
        {
            events.TrackEvent("lost" + i);
            // True here means that nothing is pending, not that the event was stored. Waiting in
            // each round gives the log time to meet the failure before the next event, so a single
            // error shows that later events add no report.
            Assert.True(events.WaitUntilWritten(Bound));
        }

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("disk is full", error.Message, StringComparison.Ordinal);
        Assert.Equal("kept", RawDatabase.Scalar(DatabasePath, Rows));
    }
}
