/*
 * Writes events through a log kept in a temporary SQLite file, then reads the rows back through a
 * separate raw connection, so the stored form is checked and not the log's own view of it. A fixed
 * clock makes the time column and the name of a file moved aside exact. The log is opened in a
 * using block so that it is closed before the file is reopened or inspected.
 */
using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class SqliteEventLogTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
    private readonly TempDirectory _directory = new();

    [Fact]
    public void Each_event_is_a_committed_row_with_its_time_kind_name_and_parameters_and_a_reopened_log_appends()
    {
        string path = _directory.File("events.db");
        var log = new Log();
        using (var events = new SqliteEventLog(path, log, new FixedClock(Now)))
        {
            events.LogEvent("Base_Kill_O'HARE_002", [AnalyticsParameter.Of("city", "O'HARE"), AnalyticsParameter.Of("Texas", 1L), AnalyticsParameter.Of("value", 0.25)]);
            // Stored with the kind "attribution" and an empty parameter object, where LogEvent
            // stores "analytics".
            events.TrackEvent("lvl001");
            // Readable from another connection before this one closes: each row is committed as it is written.
            Assert.Equal(2L, RawDatabase.Scalar(path, "SELECT count(*) FROM events"));
        }

        using (var again = new SqliteEventLog(path, log, new FixedClock(Now)))
        {
            again.LogEvent("Nuke_002", []);
        }

        Assert.Equal(
            "2025-03-04T05:06:07.000Z|analytics|Base_Kill_O'HARE_002|{\"city\":\"O\\u0027HARE\",\"Texas\":1,\"value\":0.25};" +
            "2025-03-04T05:06:07.000Z|attribution|lvl001|{};2025-03-04T05:06:07.000Z|analytics|Nuke_002|{}",
            RawDatabase.Scalar(path, "SELECT group_concat(time || '|' || kind || '|' || name || '|' || parameters, ';') FROM (SELECT * FROM events ORDER BY id)"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_under_a_dated_name_and_a_fresh_log_takes_its_place()
    {
        string path = _directory.File("events.db");
        File.WriteAllText(path, "not a database at all");
        var log = new Log();

        using (var events = new SqliteEventLog(path, log, new FixedClock(Now)))
        {
            Assert.True(events.IsOpen);
            events.TrackEvent("lvl001");
        }

        // The suffix is the clock's time in UTC: 5:06:07 on 4 March 2025 becomes 20250304-050607.
        string aside = path + ".corrupt-20250304-050607";
        Assert.Equal("not a database at all", File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        // One row means the event went into the fresh file, at the same path the damaged one had.
        Assert.Equal(1L, RawDatabase.Scalar(path, "SELECT count(*) FROM events"));
    }

    public void Dispose() => _directory.Dispose();
}
