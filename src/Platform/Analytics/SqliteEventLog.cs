using System.Globalization;
using System.Text;
using System.Text.Json;
using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform;

/// <summary>
/// Analytics and attribution events kept in an SQLite file (events.db in the data directory), one row per event:
/// its time (UTC), its kind ("analytics", "attribution" or "review"), its name (an attribution event's token) and its
/// parameters as a JSON object, with its values bound, never spliced into the statement. Nothing is sent anywhere;
/// the file is there to be read, for example with <c>sqlite3 events.db</c>. Call from one thread (the game's).
/// </summary>
/// <remarks>
/// The game never waits for the file: an event is queued in memory and a writer thread of the log's own opens the
/// file (as <see cref="SqliteFile"/> opens every store) and commits what is queued, a batch per transaction. A file
/// that another process holds locked keeps the events queued, with one warning, until it lets go; nothing is lost
/// while the game runs, and a kill loses only the events of the moment before it. Closing the log writes what is
/// queued, waiting at most <see cref="CloseLockWait"/> (plus one statement's wait) for a lock; what is still
/// locked out then is counted in a warning. A file that cannot be used at all (no access, read-only, written by a
/// newer build) is left as it is, said once, and the run goes on without an event log.
/// </remarks>
public sealed class SqliteEventLog : IAnalytics, IAttribution, IDisposable
{
    public const string AnalyticsKind = "analytics";
    public const string AttributionKind = "attribution";

    /// <summary>The kind of the rows the review stand-in writes, one per review shown.</summary>
    public const string ReviewKind = "review";

    /// <summary>The schema this build writes, kept in <c>PRAGMA user_version</c> (files of earlier builds have none and the same table).</summary>
    private const int SchemaVersion = 1;

    /// <summary>How long closing the log waits for a lock to go before the events still queued are given up.</summary>
    internal static readonly TimeSpan CloseLockWait = TimeSpan.FromSeconds(3);

    private static readonly SqliteSchema _schema = new(
        "The event log",
        "events",
        "id (key), time, kind, name, parameters",
        "CREATE TABLE IF NOT EXISTS events(id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)",
        SchemaVersion);

    private readonly string _path;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly TimeSpan _closeLockWait;
    private readonly int _busyTimeoutSeconds;
    private readonly Thread _writer;

    // The queue and the counts are shared with the writer and kept under this gate; the game only ever holds it
    // to add a row, never while the file is touched.
    private readonly object _gate = new();
    private List<Row> _queued = [];
    private long _added;
    private long _settled;
    private bool _settling = true;

    // The writer has ended (the file could not be opened or written, or the log closed): later events are dropped
    // at once instead of waiting in a queue nobody drains.
    private bool _stopped;
    private long _closeBy;
    private volatile bool _isOpen;
    private bool _disposed;

    public SqliteEventLog(string path, Log log)
        : this(path, log, TimeProvider.System)
    {
    }

    /// <param name="path">The database file; its directory is made if missing.</param>
    /// <param name="log">Where failures to read or write the file are reported (from the writer thread).</param>
    /// <param name="time">The clock that stamps events, dates a damaged file and times the waits for a lock.</param>
    public SqliteEventLog(string path, Log log, TimeProvider time)
        : this(path, log, time, CloseLockWait, SqliteFile.BusyTimeoutSeconds)
    {
    }

    /// <param name="closeLockWait">How long closing waits for a lock to go (<see cref="CloseLockWait"/>).</param>
    /// <param name="busyTimeoutSeconds">How long each statement of the writer waits for another process's write.</param>
    internal SqliteEventLog(string path, Log log, TimeProvider time, TimeSpan closeLockWait, int busyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        _path = Path.GetFullPath(path);
        _log = log;
        _time = time;
        _closeLockWait = closeLockWait;
        _busyTimeoutSeconds = busyTimeoutSeconds;
        _writer = new Thread(Write) { IsBackground = true, Name = "Event log writer" };
        _writer.Start();
    }

    /// <summary>True while the file is open for writing; false until the writer has opened it, and when the run has no event log.</summary>
    public bool IsOpen => _isOpen;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Add(AnalyticsKind, name, Json(parameters));
    }

    public void TrackEvent(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        Add(AttributionKind, token, "{}");
    }

    /// <summary>Records that a review flow was shown, under <paramref name="name"/>.</summary>
    public void TrackReview(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Add(ReviewKind, name, "{}");
    }

    /// <summary>Writes what is queued (see the remarks for a lock) and closes the file; later events are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _closeBy = _time.GetTimestamp() + (long)(_closeLockWait.TotalSeconds * _time.TimestampFrequency);
            Monitor.PulseAll(_gate);
        }

        // The writer gives up by itself past the wait; the margin covers the statement it may be inside.
        _writer.Join(_closeLockWait + TimeSpan.FromSeconds(_busyTimeoutSeconds + 1));
    }

    /// <summary>
    /// Waits until every event added before the call is in the file or given up, and the file has been opened or
    /// given up; false when <paramref name="timeout"/> passes first (the file is still locked, say).
    /// </summary>
    internal bool WaitUntilWritten(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            long target = _added;
            while (_settled < target || _settling)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left)))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private static string Json(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            foreach (var parameter in parameters)
            {
                if (parameter.Text is { } value)
                {
                    json.WriteString(parameter.Name, value);
                }
                else if (parameter.Integer is { } whole)
                {
                    json.WriteNumber(parameter.Name, whole);
                }
                else
                {
                    json.WriteNumber(parameter.Name, parameter.Number ?? 0d);
                }
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(text.ToArray());
    }

    private void Add(string kind, string name, string parameters)
    {
        var row = new Row(_time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture), kind, name, parameters);
        lock (_gate)
        {
            if (_disposed || _stopped)
            {
                return;
            }

            _queued.Add(row);
            _added++;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>The writer thread: opens the file, then commits each batch the game queues until the log closes.</summary>
    private void Write()
    {
        SqliteConnection? connection = null;
        SqliteCommand? insert = null;
        List<Row> batch = [];
        var spare = new List<Row>();
        long? lockedSince = null;
        bool lockReported = false;

        // Waits out a lock, off the game's thread; the first look that finds it held past the start-up wait says so once.
        bool WaitForLock(string why)
        {
            long now = _time.GetTimestamp();
            lockedSince ??= now;
            if (!lockReported && _time.GetElapsedTime(lockedSince.Value, now) >= SqliteFile.StartupLockWait)
            {
                lockReported = true;
                _log.Warning($"The event log at {_path} is locked by another process ({why}); its events wait in memory and are written once the file is free.");
            }

            lock (_gate)
            {
                if (_disposed && now >= _closeBy)
                {
                    return false;
                }
            }

            Thread.Sleep(SqliteFile.LockPollInterval);
            return true;
        }

        try
        {
            while (true)
            {
                bool closing;
                lock (_gate)
                {
                    while (_queued.Count == 0 && batch.Count == 0 && !_disposed && !_settling)
                    {
                        Monitor.Wait(_gate);
                    }

                    // The two lists swap, so adding a row never copies or waits on the file.
                    (_queued, spare) = (spare, _queued);
                    batch.AddRange(spare);
                    spare.Clear();
                    closing = _disposed;
                }

                if (connection is null)
                {
                    var opened = SqliteFile.Open(_path, _schema, _log, _time, _ => WaitForLock("still locked after waiting"), _busyTimeoutSeconds);
                    if (opened.Outcome == SqliteOpenOutcome.Opened)
                    {
                        connection = opened.Connection!;
                        insert = PrepareInsert(connection);
                        _isOpen = true;
                        (lockedSince, lockReported) = (null, false);
                    }
                    else if (opened.Outcome == SqliteOpenOutcome.Locked)
                    {
                        if (WaitForLock(opened.Reason))
                        {
                            continue;
                        }

                        GiveUpLockedAtClose(batch.Count);
                        return;
                    }
                    else
                    {
                        _log.Error($"The event log at {_path} could not be opened ({opened.Reason}); the file is left as it is and this run's analytics and attribution events are not kept.");
                        return;
                    }

                    lock (_gate)
                    {
                        _settling = false;
                        Monitor.PulseAll(_gate);
                    }
                }

                int taken = batch.Count;
                if (batch.Count > 0)
                {
                    try
                    {
                        Insert(connection!, insert!, batch);
                        (lockedSince, lockReported) = (null, false);
                    }
                    catch (SqliteException e) when (SqliteFile.IsLocked(e))
                    {
                        if (WaitForLock(e.Message))
                        {
                            continue;
                        }

                        GiveUpLockedAtClose(batch.Count);
                        return;
                    }
                    catch (SqliteException e)
                    {
                        // Not a lock that will pass: said once, and the run goes on without the log.
                        _log.Error($"The event log at {_path} could not be written ({e.Message}); this run's analytics and attribution events from now on are not kept.");
                        return;
                    }
                }

                batch.Clear();
                lock (_gate)
                {
                    _settled += taken;
                    Monitor.PulseAll(_gate);
                    if (closing && _queued.Count == 0)
                    {
                        return;
                    }
                }
            }
        }
        catch (Exception e)
        {
            // Nothing may escape a thread of its own, which would end the game: the run goes on without the log.
            _log.Error($"The event log at {_path} stopped writing: {e.Message}; this run's analytics and attribution events from now on are not kept.");
        }
        finally
        {
            _isOpen = false;
            insert?.Dispose();
            connection?.Dispose();
            lock (_gate)
            {
                _stopped = true;
                _settling = false;
                _settled = _added;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>The log closes while the file is still locked: what is taken and what is queued are not kept, said once.</summary>
    private void GiveUpLockedAtClose(int taken)
    {
        int count;
        lock (_gate)
        {
            count = taken + _queued.Count;
            _queued.Clear();
        }

        _log.Warning($"The event log at {_path} was still locked by another process when the game closed; {count} events are not kept.");
    }

    private static SqliteCommand PrepareInsert(SqliteConnection connection)
    {
        var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO events(time, kind, name, parameters) VALUES ($time, $kind, $name, $parameters)";
        foreach (var parameter in (string[])["$time", "$kind", "$name", "$parameters"])
        {
            insert.Parameters.Add(parameter, SqliteType.Text);
        }

        insert.Prepare();
        return insert;
    }

    /// <summary>Commits <paramref name="batch"/> in one transaction: every row or, on a failure, none.</summary>
    private static void Insert(SqliteConnection connection, SqliteCommand insert, List<Row> batch)
    {
        using var transaction = connection.BeginTransaction();
        insert.Transaction = transaction;
        foreach (var row in batch)
        {
            insert.Parameters[0].Value = row.Time;
            insert.Parameters[1].Value = row.Kind;
            insert.Parameters[2].Value = row.Name;
            insert.Parameters[3].Value = row.Parameters;
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        insert.Transaction = null;
    }

    private sealed record Row(string Time, string Kind, string Name, string Parameters);
}
