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
/// The file is opened as <see cref="SqliteFile"/> opens every store: a file that is not a readable preferences
/// database is never overwritten but moved aside, a rollback journal left by a killed run is rolled back, a file
/// locked by another process is waited for at start. One row that cannot be read (a value of another type than its
/// kind, an unknown kind) is skipped with a warning naming its key, and the rest is kept. A file that cannot be
/// reached at all (no access, read-only, still locked, written by a newer build) is left as it is and the run
/// keeps its preferences in memory only, never writing to the file later; see <see cref="IsPersistent"/>. So is a
/// file that another process locks while the game runs: the write that finds it locked waits once, then the run
/// goes on from memory, so a lock costs one wait and not one at every later write.
/// </remarks>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>The schema this build writes, kept in <c>PRAGMA user_version</c>.</summary>
    public const int SchemaVersion = 1;

    private static readonly SqliteSchema _schema = new(
        "Preferences",
        "preferences",
        "key (key), kind, value",
        "CREATE TABLE IF NOT EXISTS preferences(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)",
        SchemaVersion);

    private readonly MemoryPreferences _cache = new();
    private readonly string _path;
    private readonly Log _log;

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
        : this(path, log, time, SqliteFile.WaitForLock)
    {
    }

    /// <param name="path">The database file; its directory is made if missing.</param>
    /// <param name="log">Where failures to read or write the file are reported.</param>
    /// <param name="time">The clock that dates a damaged file when it is moved aside.</param>
    /// <param name="waitForLock">
    /// Called each time the file is found locked by another process at start, with the number of calls so far;
    /// it waits a little and answers whether to look again (false: give up and keep this run in memory).
    /// </param>
    /// <param name="busyTimeoutSeconds">How long a write waits for another process's write before the run goes on in memory.</param>
    internal SqlitePreferences(string path, Log log, TimeProvider time, Func<int, bool> waitForLock, int busyTimeoutSeconds = SqliteFile.BusyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(waitForLock);
        _path = Path.GetFullPath(path);
        _log = log;
        Open(time, waitForLock, busyTimeoutSeconds);
    }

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

        int result = Step(_begin, out string? failure);
        if (failure is not null)
        {
            Failed("A batch of preferences", null, result, failure);
            _batchFailed = _connection is not null;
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
        else if (Step(_commit, out string? failure) is var result && failure is not null)
        {
            Step(_rollback!, out _);
            Failed("A batch of preferences", null, result, failure);
        }
    }

    /// <summary>
    /// Runs a write for a table another part keeps beside the preferences in their file (the consent stand-in's
    /// choice), with <paramref name="text"/> bound as <c>$text</c>; it fails as a preference write fails, and does
    /// nothing while this run keeps its preferences in memory, so a file the preferences leave alone stays as it is.
    /// </summary>
    internal void WriteBeside(string sql, string what, string? text = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection is null)
        {
            return;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (text is not null)
        {
            command.Parameters.AddWithValue("$text", text);
        }

        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Failed(what, null, e.SqliteErrorCode, e.Message);
        }
    }

    /// <summary>The first value <paramref name="sql"/> reads from the file (null when none, or while the run keeps preferences in memory).</summary>
    /// <exception cref="SqliteException">The read failed.</exception>
    internal object? ReadBeside(string sql)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection is null)
        {
            return null;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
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
    /// memory (<see cref="Failed"/>). After a failure inside a batch, its later writes stay out of the file.
    /// </summary>
    private void Commit(sqlite3_stmt statement, string what, string? key)
    {
        if (_batchFailed)
        {
            return;
        }

        int result = Step(statement, out string? failure);
        if (failure is not null)
        {
            Failed(what, key, result, failure);
        }
    }

    /// <summary>
    /// Reports a write that did not reach the file. A file that another process holds locked past the write's wait
    /// is given up for the rest of the run, as one locked at start is, so the lock costs this one wait and no later
    /// write waits again; closing the connection drops an open batch with it. Any other failure costs that change,
    /// or the whole open batch, which is rolled back.
    /// </summary>
    private void Failed(string what, string? key, int result, string failure)
    {
        string change = key is null ? what : $"{what} {LogText.Quote(key)}";
        if ((result & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            _log.Warning($"{change} found {_path} locked by another process ({failure}); from now on this run keeps its preferences in memory and never writes to the file.");
            CloseConnection();
            return;
        }

        if (_batches == 0)
        {
            _log.Error($"{change} failed to reach {_path}: {failure} The change holds for this run only.");
            return;
        }

        if (!_batchFailed)
        {
            _batchFailed = true;
            Step(_rollback!, out _);
        }

        _log.Error($"{change} failed to reach {_path}: {failure} The batch it is in holds for this run only.");
    }

    /// <summary>Runs a prepared statement to its end; <paramref name="failure"/> is SQLite's message when it failed. Allocates nothing when it did not.</summary>
    private int Step(sqlite3_stmt statement, out string? failure)
    {
        int result = raw.sqlite3_step(statement);
        failure = result == raw.SQLITE_DONE ? null : $"{raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string()} (SQLite error {result}).";
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return result;
    }

    private void Open(TimeProvider time, Func<int, bool> waitForLock, int busyTimeoutSeconds)
    {
        var opened = SqliteFile.Open(_path, _schema, _log, time, waitForLock, busyTimeoutSeconds, ReadRows, _cache.DeleteAll);
        switch (opened.Outcome)
        {
            case SqliteOpenOutcome.Opened:
                _connection = opened.Connection;
                PrepareWrites(_connection!, busyTimeoutSeconds);
                break;
            case SqliteOpenOutcome.Locked:
                // Another run of the game, most likely; its progress is what the file holds, so this run stays out of it.
                _log.Warning($"Preferences at {_path} are locked by another process ({opened.Reason}); this run keeps its preferences in memory and never writes to the file.");
                break;
            default:
                _log.Error($"Preferences at {_path} could not be opened ({opened.Reason}); the file is left as it is and this run keeps preferences in memory only.");
                break;
        }
    }

    /// <summary>Loads every row of the checked file; one that cannot be read is skipped with a warning naming its key.</summary>
    private void ReadRows(SqliteConnection connection)
    {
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
    }

    private void PrepareWrites(SqliteConnection connection, int busyTimeoutSeconds)
    {
        var database = connection.Handle!;
        // The statements bypass the library's own wait on a locked file, so SQLite waits as long instead.
        raw.sqlite3_busy_timeout(database, busyTimeoutSeconds * 1000);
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
}
