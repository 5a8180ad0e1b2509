using Conquest.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Conquest.Platform;

/// <summary>
/// Preferences kept in an SQLite database file. Every row is loaded into memory when the store opens and every
/// read is answered from there; every write is committed to the file at once and then applied in memory, so a
/// change is durable before the frame that made it ends. Use from one thread (the game's).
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
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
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
            _delete.Parameters[0].Value = key;
            Commit(_delete, $"Deleting preference '{key}'");
        }

        _cache.DeleteKey(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_deleteAll is not null)
        {
            Commit(_deleteAll, "Deleting all preferences");
        }

        _cache.DeleteAll();
    }

    /// <summary>Every write is already committed when it returns, so there is nothing left to flush.</summary>
    public void Save() => ObjectDisposedException.ThrowIf(_disposed, this);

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
            var parameters = _upsert.Parameters;
            parameters[0].Value = key;
            parameters[1].Value = (long)value.Kind;
            var stored = parameters[2];
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    stored.SqliteType = SqliteType.Integer;
                    stored.Value = value.IntValue;
                    break;
                case PreferenceKind.Float:
                    // SQLite stores a NaN as NULL whatever is bound, so bind NULL outright; it loads back as NaN
                    // (any NaN payload bits are lost, every other float is kept bit for bit as a double).
                    stored.SqliteType = SqliteType.Real;
                    stored.Value = double.IsNaN(value.FloatValue) ? DBNull.Value : value.FloatValue;
                    break;
                default:
                    stored.SqliteType = SqliteType.Text;
                    stored.Value = value.StringValue;
                    break;
            }

            Commit(_upsert, $"Setting preference '{key}'");
        }

        _cache.Set(key, value);
    }

    /// <summary>Runs one prepared write in autocommit; a failure is reported and the run goes on from memory.</summary>
    private void Commit(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"{what} failed to reach {_path}: {e.Message} The change holds for this run only.");
        }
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
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO preferences(key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM preferences";
        _deleteAll.Prepare();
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
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _deleteAll = null;
        _connection = null;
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
