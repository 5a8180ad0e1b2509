using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform;

/// <summary>
/// Preferences kept in an SQLite database file. Every row is loaded into memory when the store opens and every
/// read is answered from there; every write is committed to the file at once and then applied in memory, so a
/// change is durable before the frame that made it ends. Use from one thread (the game's).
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
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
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

        Commit(command, what);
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

    /// <summary>
    /// Runs one prepared write in autocommit; a failure is reported and the run goes on from memory. A file that
    /// another process holds locked past the write's wait is given up for the rest of the run, as one locked at
    /// start is, so the lock costs this one wait and no later write waits again.
    /// </summary>
    private void Commit(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e) when (SqliteFile.IsLocked(e))
        {
            _log.Warning($"{what} found {_path} locked by another process ({e.Message}); from now on this run keeps its preferences in memory and never writes to the file.");
            CloseConnection();
        }
        catch (SqliteException e)
        {
            _log.Error($"{what} failed to reach {_path}: {e.Message} The change holds for this run only.");
        }
    }

    private void Open(TimeProvider time, Func<int, bool> waitForLock, int busyTimeoutSeconds)
    {
        var opened = SqliteFile.Open(_path, _schema, _log, time, waitForLock, busyTimeoutSeconds, ReadRows, _cache.DeleteAll);
        switch (opened.Outcome)
        {
            case SqliteOpenOutcome.Opened:
                _connection = opened.Connection;
                PrepareWrites(_connection!);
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
}
