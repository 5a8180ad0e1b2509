using System.Globalization;
using System.Text;
using System.Text.Json;
using Conquest.Engine;
using Microsoft.Data.Sqlite;

namespace Conquest.Platform;

/// <summary>
/// Analytics and attribution events kept in an SQLite file (events.db in the data directory), one row per event:
/// its time (UTC), its kind ("analytics", "attribution" or "review"), its name (an attribution event's token) and its
/// parameters as a JSON object. Each row is committed as it is written, with its values bound, never spliced
/// into the statement. Nothing is sent anywhere; the file is there to be read, for example with
/// <c>sqlite3 events.db</c>. Use from one thread (the game's).
/// </summary>
/// <remarks>
/// A file that is not a readable event log is moved aside under a dated name and a fresh one is made. A file
/// that cannot be opened at all leaves this run without an event log: events are dropped, and the log says why.
/// </remarks>
public sealed class SqliteEventLog : IAnalytics, IAttribution, IDisposable
{
    public const string AnalyticsKind = "analytics";
    public const string AttributionKind = "attribution";

    /// <summary>The kind of the rows the review stand-in writes, one per review shown.</summary>
    public const string ReviewKind = "review";

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS events(id INTEGER PRIMARY KEY, time TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)";

    private const string Columns = "id, time, kind, name, parameters";

    private readonly string _path;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;

    public SqliteEventLog(string path, Log log)
        : this(path, log, TimeProvider.System)
    {
    }

    /// <param name="path">The database file; its directory is made if missing.</param>
    /// <param name="log">Where failures to read or write the file are reported.</param>
    /// <param name="time">The clock that stamps events and dates a damaged file.</param>
    public SqliteEventLog(string path, Log log, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        _path = Path.GetFullPath(path);
        _log = log;
        _time = time;
        Open();
    }

    /// <summary>False when the file could not be opened and this run's events are dropped.</summary>
    public bool IsOpen => _connection is not null;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Insert(AnalyticsKind, name, Json(parameters));
    }

    public void TrackEvent(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        Insert(AttributionKind, token, "{}");
    }

    /// <summary>Records that a review flow was shown, under <paramref name="name"/>.</summary>
    public void TrackReview(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Insert(ReviewKind, name, "{}");
    }

    public void Dispose()
    {
        _insert?.Dispose();
        _connection?.Dispose();
        _insert = null;
        _connection = null;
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

    private void Insert(string kind, string name, string parameters)
    {
        if (_insert is null)
        {
            return;
        }

        try
        {
            _insert.Parameters[0].Value = _time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            _insert.Parameters[1].Value = kind;
            _insert.Parameters[2].Value = name;
            _insert.Parameters[3].Value = parameters;
            _insert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"The {kind} event '{name}' could not be written to {_path}: {e.Message}");
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            if (File.Exists(_path) && Damage() is { } reason)
            {
                string target = DamagedFile.MoveAside(_path, _time);
                _log.Warning($"The event log at {_path} could not be read ({reason}); moved it to {target} and started a fresh file.");
            }

            _connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = _path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Without pooling, Dispose really closes the file, so it can be moved or deleted at once.
                Pooling = false,
            }.ToString());
            _connection.Open();
            Execute(_connection, Schema);
            Execute(_connection, "PRAGMA journal_mode = WAL");
            Execute(_connection, "PRAGMA synchronous = NORMAL");
            _insert = _connection.CreateCommand();
            _insert.CommandText = "INSERT INTO events(time, kind, name, parameters) VALUES ($time, $kind, $name, $parameters)";
            foreach (var parameter in (string[])["$time", "$kind", "$name", "$parameters"])
            {
                _insert.Parameters.Add(parameter, SqliteType.Text);
            }

            _insert.Prepare();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Dispose();
            _log.Error($"The event log at {_path} could not be opened ({e.Message}); this run's analytics and attribution events are not kept.");
        }
    }

    /// <summary>Why the existing file is not a readable event log, or null when it is one (or empty); it is only read.</summary>
    private string? Damage()
    {
        using (var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (file.Length == 0)
            {
                return null;
            }

            Span<byte> start = stackalloc byte[16];
            if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.SequenceEqual("SQLite format 3\0"u8))
            {
                return "it is not an SQLite database";
            }
        }

        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT group_concat(name, ', ') FROM (SELECT name FROM pragma_table_info('events') ORDER BY cid)";
            var columns = command.ExecuteScalar() as string;
            if (columns is not (null or Columns))
            {
                return $"its events table has the columns {columns}";
            }

            command.CommandText = "PRAGMA quick_check";
            var integrity = command.ExecuteScalar() as string;
            return integrity == "ok" ? null : $"its integrity check says: {integrity}";
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            return e.Message;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
