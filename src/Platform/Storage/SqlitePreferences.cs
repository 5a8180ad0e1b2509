using Conquest.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Conquest.Platform;

/// <summary>
/// Preferences kept in an SQLite database file. Every row is loaded into memory when the store opens and every
/// read is answered from there; every write is committed to the file at once and then applied in memory, so a
/// change is durable before the frame that made it ends. The writes of a batch are one transaction, committed at
/// the batch's end: a run killed inside it keeps none of them. Use from one thread (the game's).
/// </summary>
/// <remarks>
/// A file that is not a readable preferences database is never overwritten: it is moved aside under a dated name
/// and a fresh database is made in its place. One row that cannot be read (a value of another type than its kind,
/// an unknown kind) is skipped with a warning naming its key, and the rest is kept. A rollback journal left by a
/// run that was killed is rolled back, as SQLite does for any writer. A file locked by another process is waited
/// for at start; a file that cannot be reached at all (no access, still locked, written by a newer build) is left
/// as it is and the run keeps its preferences in memory only, never writing to the file later; see
/// <see cref="IsPersistent"/>.
/// </remarks>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>The schema this build writes, kept in <c>PRAGMA user_version</c>.</summary>
    public const int SchemaVersion = 1;

    // Long enough to ride out another process's write; short enough that a stuck lock costs one hitch, not a hang.
    private const int BusyTimeoutSeconds = 2;

    /// <summary>How long start-up waits for another process to let go of the file before going on in memory.</summary>
    public static readonly TimeSpan StartupLockWait = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan LockPollInterval = TimeSpan.FromMilliseconds(100);

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS preferences(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";

    private readonly MemoryPreferences _cache = new();
    private readonly string _path;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly string _connectionString;
    private readonly Func<int, bool> _waitForLock;

    private SqliteConnection? _connection;
    // The writes run as raw prepared statements: binding and stepping them allocates nothing, so a batch made
    // every frame (a coin paid into a ring, with what it pays toward) leaves no garbage.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private int _batches;
    private bool _batchFailed;
    private bool _disposed;

    public SqlitePreferences(string path, Log log)
        : this(path, log, TimeProvider.System)
    {
    }

    public SqlitePreferences(string path, Log log, TimeProvider time)
        : this(path, log, time, WaitForLock)
    {
    }

    /// <param name="path">The database file; its directory is made if missing.</param>
    /// <param name="log">Where failures to read or write the file are reported.</param>
    /// <param name="time">The clock that dates a damaged file when it is moved aside.</param>
    /// <param name="waitForLock">
    /// Called each time the file is found locked by another process at start, with the number of calls so far;
    /// it waits a little and answers whether to look again (false: give up and keep this run in memory).
    /// </param>
    internal SqlitePreferences(string path, Log log, TimeProvider time, Func<int, bool> waitForLock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(waitForLock);
        _path = Path.GetFullPath(path);
        _log = log;
        _time = time;
        _waitForLock = waitForLock;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved, reopened or deleted at once.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
        Open();
    }

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    /// <summary>False when the file could not be opened and this run's preferences live in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.HasKey(key);
    }

    public void SetInt(string key, int value) => Write(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Write(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        if (_delete is not null)
        {
            raw.sqlite3_bind_text16(_delete, 1, key);
            Commit(_delete, "Deleting preference", key);
        }

        _cache.DeleteKey(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_deleteAll is not null)
        {
            Commit(_deleteAll, "Deleting all preferences", null);
        }

        _cache.DeleteAll();
    }

    /// <summary>Every write is already committed when it returns, so there is nothing left to flush.</summary>
    public void Save() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Opens a transaction at the outermost batch. Should it not open, or a write in it fail, the batch's writes
    /// stay out of the file, all of them, and hold for this run only; one error says so.
    /// </summary>
    public void BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batches++ > 0 || _begin is null)
        {
            return;
        }

        if (Step(_begin) is { } failure)
        {
            _batchFailed = true;
            _log.Error($"A batch of preferences could not begin in {_path}: {failure} Its changes hold for this run only.");
        }
    }

    public void EndBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batches == 0)
        {
            throw new InvalidOperationException("No batch of preferences is open.");
        }

        if (--_batches > 0 || _commit is null)
        {
            return;
        }

        if (_batchFailed)
        {
            _batchFailed = false;
        }
        else if (Step(_commit) is { } failure)
        {
            _log.Error($"A batch of preferences failed to reach {_path}: {failure} Its changes hold for this run only.");
            Step(_rollback!);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        CloseConnection();
    }

    private void Write(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        if (_upsert is not null)
        {
            raw.sqlite3_bind_text16(_upsert, 1, key);
            raw.sqlite3_bind_int64(_upsert, 2, (long)value.Kind);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    raw.sqlite3_bind_int64(_upsert, 3, value.IntValue);
                    break;
                case PreferenceKind.Float when double.IsNaN(value.FloatValue):
                    // SQLite stores a NaN as NULL whatever is bound, so bind NULL outright; it loads back as NaN
                    // (any NaN payload bits are lost, every other float is kept bit for bit as a double).
                    raw.sqlite3_bind_null(_upsert, 3);
                    break;
                case PreferenceKind.Float:
                    raw.sqlite3_bind_double(_upsert, 3, value.FloatValue);
                    break;
                default:
                    raw.sqlite3_bind_text16(_upsert, 3, value.StringValue);
                    break;
            }

            Commit(_upsert, "Setting preference", key);
        }

        _cache.Set(key, value);
    }

    /// <summary>
    /// Runs one prepared write, in autocommit or in the open batch; a failure is reported and the run goes on from
    /// memory. A failure inside a batch rolls the batch back, and its later writes stay out of the file.
    /// </summary>
    private void Commit(sqlite3_stmt statement, string what, string? key)
    {
        if (_batchFailed)
        {
            return;
        }

        if (Step(statement) is not { } failure)
        {
            return;
        }

        string change = key is null ? what : $"{what} {LogText.Quote(key)}";
        if (_batches == 0)
        {
            _log.Error($"{change} failed to reach {_path}: {failure} The change holds for this run only.");
            return;
        }

        _batchFailed = true;
        Step(_rollback!);
        _log.Error($"{change} failed to reach {_path}: {failure} The batch it is in holds for this run only.");
    }

    /// <summary>Runs a prepared statement to its end; answers SQLite's message when it failed. Allocates nothing when it did not.</summary>
    private string? Step(sqlite3_stmt statement)
    {
        int result = raw.sqlite3_step(statement);
        string? failure = result == raw.SQLITE_DONE ? null : $"{raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string()} (SQLite error {result}).";
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return failure;
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences directory for {_path} could not be made: {e.Message} This run keeps preferences in memory only.");
            return;
        }

        var (outcome, reason) = TryOpen();
        if (outcome == OpenOutcome.Damaged)
        {
            if (!TryMoveAside(reason))
            {
                return;
            }

            (outcome, reason) = TryOpen();
        }

        if (outcome == OpenOutcome.Locked)
        {
            // Another run of the game, most likely; its progress is what the file holds, so this run stays out of it.
            _log.Warning($"Preferences at {_path} are locked by another process ({reason}); this run keeps its preferences in memory and never writes to the file.");
        }
        else if (outcome != OpenOutcome.Opened)
        {
            _log.Error($"Preferences at {_path} could not be opened ({reason}); the file is left as it is and this run keeps preferences in memory only.");
        }
    }

    /// <summary>The wait between two looks at a locked file, until <see cref="StartupLockWait"/> has passed.</summary>
    private static bool WaitForLock(int waits)
    {
        if (waits * LockPollInterval >= StartupLockWait)
        {
            return false;
        }

        Thread.Sleep(LockPollInterval);
        return true;
    }

    private (OpenOutcome Outcome, string Reason) TryOpen()
    {
        try
        {
            if (File.Exists(_path))
            {
                var (outcome, reason) = Inspect();
                if (outcome != OpenOutcome.Opened)
                {
                    _cache.DeleteAll();
                    return (outcome, reason);
                }
            }

            _connection = new SqliteConnection(_connectionString);
            _connection.Open();

            // WAL before the schema: a run killed while making a new file then leaves a log that any later
            // connection replays or drops, never a rollback journal that a reader cannot roll back.
            Execute(_connection, "PRAGMA journal_mode = WAL");
            using (var transaction = _connection.BeginTransaction())
            {
                // Under the write lock, so two runs starting at once on a new file make the schema only once.
                if ((long)Scalar(_connection, "PRAGMA user_version", transaction)! == 0)
                {
                    Execute(_connection, Schema, transaction);
                    Execute(_connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
                }

                transaction.Commit();
            }

            Execute(_connection, "PRAGMA synchronous = NORMAL");
            PrepareWrites(_connection);
            return (OpenOutcome.Opened, "");
        }
        catch (SqliteException e) when (IsOutOfReach(e))
        {
            // Rows already read stay in memory: a file that can be read but not written still sets this run up.
            CloseConnection();
            return (OpenOutcome.Unreachable, e.Message);
        }
        catch (SqliteException e)
        {
            CloseConnection();
            _cache.DeleteAll();
            return (OpenOutcome.Damaged, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            return (OpenOutcome.Unreachable, e.Message);
        }
    }

    /// <summary>
    /// Checks an existing file holds this build's schema and loads every row, without changing anything on disk:
    /// the header is read before SQLite sees the file, and SQLite only reads. A writable connection on a damaged
    /// file may adopt the <c>-wal</c> beside it and delete that on close, losing what the move aside should keep.
    /// </summary>
    private (OpenOutcome Outcome, string Reason) Inspect()
    {
        using (var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (file.Length == 0)
            {
                return (OpenOutcome.Opened, "");
            }

            Span<byte> start = stackalloc byte[SqliteHeader.Length];
            var read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            if (!start[..read].SequenceEqual(SqliteHeader))
            {
                return (OpenOutcome.Damaged, "it is not an SQLite database");
            }
        }

        var readOnly = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadOnly }.ToString();
        using var connection = new SqliteConnection(readOnly);
        connection.Open();
        if (!CanRead(connection))
        {
            return (OpenOutcome.Locked, "still locked after waiting");
        }

        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version > SchemaVersion)
        {
            // A newer build's file: moving it aside would lose that build's preferences, so it is not touched.
            return (OpenOutcome.Unreachable, $"it was written with schema {version}, newer than this build's {SchemaVersion}");
        }

        if (version == 0)
        {
            var objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_master")!;
            return objects == 0
                ? (OpenOutcome.Opened, "")
                : (OpenOutcome.Damaged, "it holds tables but no preferences schema");
        }

        var shape = CheckShape(connection);
        if (shape is not null)
        {
            return (OpenOutcome.Damaged, shape);
        }

        var integrity = Scalar(connection, "PRAGMA quick_check") as string;
        if (integrity != "ok")
        {
            // SQLite's report runs over several lines; the log gets one.
            var report = string.Join(" ", (integrity ?? "no answer").Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            return (OpenOutcome.Damaged, $"its integrity check says: {LogText.Quote(report, "")}");
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, typeof(kind), kind, typeof(value), value FROM preferences";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetString(1) == "integer" ? reader.GetInt64(2) : 0;
            var storage = reader.GetString(3);
            PreferenceValue? value = (kind, storage) switch
            {
                ((long)PreferenceKind.Int, "integer") when reader.GetInt64(4) is >= int.MinValue and <= int.MaxValue =>
                    PreferenceValue.Of((int)reader.GetInt64(4)),
                ((long)PreferenceKind.Float, "real") => PreferenceValue.Of((float)reader.GetDouble(4)),
                ((long)PreferenceKind.Float, "null") => PreferenceValue.Of(float.NaN),
                ((long)PreferenceKind.String, "text") => PreferenceValue.Of(reader.GetString(4)),
                _ => null,
            };
            if (value is null)
            {
                // One bad row costs that one preference, not the whole store; the row stays in the file as it is.
                _log.Warning($"Stored preference {LogText.Quote(key)} could not be read (kind {reader.GetString(2)} holding a value of type {storage}); it is skipped and the other preferences are kept.");
                continue;
            }

            _cache.Set(key, value.Value);
        }

        return (OpenOutcome.Opened, "");
    }

    /// <summary>
    /// Whether the file can be read now: waits through <see cref="_waitForLock"/> while another process holds it
    /// locked, and rolls back a journal that a killed run left behind (a read-only connection cannot). The look goes
    /// straight to SQLite, which answers at once, so the wait is this store's own and not a command timeout.
    /// </summary>
    private bool CanRead(SqliteConnection connection)
    {
        bool rolledBack = false;
        for (int waits = 0; ;)
        {
            int result = raw.sqlite3_exec(connection.Handle, "SELECT count(*) FROM sqlite_master", null, null, out _);
            if (result == raw.SQLITE_OK)
            {
                return true;
            }

            if (result is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                if (!_waitForLock(++waits))
                {
                    return false;
                }
            }
            else if (!rolledBack && raw.sqlite3_extended_errcode(connection.Handle) == raw.SQLITE_READONLY_ROLLBACK)
            {
                RollBackJournal();
                rolledBack = true;
            }
            else
            {
                SqliteException.ThrowExceptionForRC(result, connection.Handle);
            }
        }
    }

    /// <summary>The first read of a writable connection rolls a hot journal back, as SQLite does for any writer.</summary>
    private void RollBackJournal()
    {
        var writable = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString();
        using var connection = new SqliteConnection(writable);
        connection.Open();
        Scalar(connection, "SELECT count(*) FROM sqlite_master");
    }

    /// <summary>
    /// Errors that say the file could not be reached (access, locks, the disk), as opposed to what it holds; such a
    /// file may be perfectly good, so it must not be moved aside. Any other failure while reading is its content.
    /// </summary>
    private static bool IsOutOfReach(SqliteException e) => e.SqliteErrorCode is
        raw.SQLITE_PERM or raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_NOMEM or raw.SQLITE_READONLY or
        raw.SQLITE_IOERR or raw.SQLITE_FULL or raw.SQLITE_CANTOPEN or raw.SQLITE_PROTOCOL or raw.SQLITE_NOLFS or
        raw.SQLITE_AUTH;

    private static string? CheckShape(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, pk FROM pragma_table_info('preferences') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            var name = reader.GetString(0);
            columns.Add(reader.GetInt64(1) == 0 ? name : name + " (key)");
        }

        var found = string.Join(", ", columns);
        return found switch
        {
            "key (key), kind, value" => null,
            "" => "it has no preferences table",
            _ => $"its preferences table has the columns {found}",
        };
    }

    private void PrepareWrites(SqliteConnection connection)
    {
        var database = connection.Handle!;
        // The statements bypass the library's own wait on a locked file, so SQLite waits as long instead.
        raw.sqlite3_busy_timeout(database, BusyTimeoutSeconds * 1000);
        _upsert = Prepare(database,
            "INSERT INTO preferences(key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = Prepare(database, "DELETE FROM preferences WHERE key = ?1");
        _deleteAll = Prepare(database, "DELETE FROM preferences");
        _begin = Prepare(database, "BEGIN IMMEDIATE");
        _commit = Prepare(database, "COMMIT");
        _rollback = Prepare(database, "ROLLBACK");
    }

    private static sqlite3_stmt Prepare(sqlite3 database, string sql)
    {
        int result = raw.sqlite3_prepare_v2(database, sql, out var statement);
        SqliteException.ThrowExceptionForRC(result, database);
        return statement;
    }

    /// <summary>Moves a damaged file and its companions aside (<see cref="DamagedFile"/>), never replacing anything already there.</summary>
    private bool TryMoveAside(string reason)
    {
        string target;
        try
        {
            target = DamagedFile.MoveAside(_path, _time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences at {_path} could not be read ({reason}) nor moved aside: {e.Message}.");
            return false;
        }

        _log.Warning($"Preferences at {_path} could not be read ({reason}); moved it to {target} and started a fresh file.");
        return true;
    }

    private void CloseConnection()
    {
        foreach (var statement in (ReadOnlySpan<sqlite3_stmt?>)[_upsert, _delete, _deleteAll, _begin, _commit, _rollback])
        {
            statement?.Dispose();
        }

        _connection?.Dispose();
        _upsert = _delete = _deleteAll = _begin = _commit = _rollback = null;
        _connection = null;
        _batchFailed = false;
    }

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private enum OpenOutcome
    {
        Opened,
        Damaged,
        Unreachable,
        Locked,
    }
}
