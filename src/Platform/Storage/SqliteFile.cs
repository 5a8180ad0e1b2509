using Conquest.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Conquest.Platform;

/// <summary>How <see cref="SqliteFile.Open"/> left a store's file.</summary>
internal enum SqliteOpenOutcome
{
    /// <summary>The file is open for writing (a damaged one was moved aside and a fresh one made).</summary>
    Opened,

    /// <summary>The file cannot be used (no access, read-only, written by a newer build, ...) and is left as it is.</summary>
    Unreachable,

    /// <summary>Another process holds the file locked and the store's wait gave up.</summary>
    Locked,
}

/// <summary>The open file's connection (null unless <see cref="SqliteOpenOutcome.Opened"/>), and why not.</summary>
internal readonly record struct SqliteOpened(SqliteConnection? Connection, SqliteOpenOutcome Outcome, string Reason);

/// <summary>
/// The one way the game's SQLite files are opened (the preferences and the event log), so both stores get the
/// same safeguards. An existing file is checked before SQLite may write to it: its header is read as bytes, then
/// a read-only connection checks the schema version, the table's shape and the file's integrity, and hands the
/// file to the store to read its rows. A rollback journal left by a killed run is rolled back, as SQLite does for
/// any writer (a read-only connection cannot). A file another process holds locked is waited for through the
/// store's own wait. A file that is not a readable database of the store is moved aside under a dated name
/// (<see cref="DamagedFile"/>) with one warning and a fresh one is made; a file out of reach (no access,
/// read-only, written by a newer build) is left exactly as it is.
/// </summary>
internal static class SqliteFile
{
    /// <summary>
    /// How long one statement waits for another process's write to end. Long enough to ride out a write; short
    /// enough that a stuck lock costs one hitch, not a hang.
    /// </summary>
    public const int BusyTimeoutSeconds = 2;

    /// <summary>How long start-up waits for another process to let go of a file before the store goes on without it.</summary>
    public static readonly TimeSpan StartupLockWait = TimeSpan.FromSeconds(5);

    /// <summary>The pause between two looks at a locked file.</summary>
    public static readonly TimeSpan LockPollInterval = TimeSpan.FromMilliseconds(100);

    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    /// <summary>The wait between two looks at a locked file at start, until <see cref="StartupLockWait"/> has passed.</summary>
    public static bool WaitForLock(int waits)
    {
        if (waits * LockPollInterval >= StartupLockWait)
        {
            return false;
        }

        Thread.Sleep(LockPollInterval);
        return true;
    }

    /// <summary>Errors that say another connection holds the file: waiting may help, the file itself is fine.</summary>
    public static bool IsLocked(SqliteException e) => e.SqliteErrorCode is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>
    /// Opens <paramref name="path"/> (making its folder and the file when missing) for <paramref name="schema"/>.
    /// Nothing is logged but a damaged file's move aside; the store says what the other outcomes mean for it.
    /// </summary>
    /// <param name="waitForLock">
    /// Called each time the file is found locked while it is checked, with the number of calls so far; it waits a
    /// little and answers whether to look again (false: give up, <see cref="SqliteOpenOutcome.Locked"/>).
    /// </param>
    /// <param name="busyTimeoutSeconds">How long each statement of the answered connection waits for another process's write.</param>
    /// <param name="read">Reads the store's rows from the checked file, before anything may write to it.</param>
    /// <param name="forget">Drops what <paramref name="read"/> took, when that file is not the one opened in the end.</param>
    public static SqliteOpened Open(
        string path,
        SqliteSchema schema,
        Log log,
        TimeProvider time,
        Func<int, bool> waitForLock,
        int busyTimeoutSeconds = BusyTimeoutSeconds,
        Action<SqliteConnection>? read = null,
        Action? forget = null)
    {
        var file = new Opening(path, schema, waitForLock, busyTimeoutSeconds, read ?? (static _ => { }), forget ?? (static () => { }));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, SqliteOpenOutcome.Unreachable, $"its folder could not be made: {e.Message}");
        }

        var opened = file.TryOpen();
        if (opened.Outcome != Outcome.Damaged)
        {
            return opened.Answer;
        }

        string target;
        try
        {
            target = DamagedFile.MoveAside(path, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, SqliteOpenOutcome.Unreachable, $"it could not be read ({opened.Reason}) nor moved aside: {e.Message}");
        }

        log.Warning($"{schema.Subject} at {path} could not be read ({opened.Reason}); moved it to {target} and started a fresh file.");
        opened = file.TryOpen();
        return opened.Outcome == Outcome.Damaged
            ? new(null, SqliteOpenOutcome.Unreachable, opened.Reason)
            : opened.Answer;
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

    private enum Outcome
    {
        Opened,
        Damaged,
        Unreachable,
        Locked,
    }

    private readonly record struct Attempt(Outcome Outcome, string Reason, SqliteConnection? Connection = null)
    {
        public SqliteOpened Answer => new(Connection, Outcome switch
        {
            Outcome.Opened => SqliteOpenOutcome.Opened,
            Outcome.Locked => SqliteOpenOutcome.Locked,
            _ => SqliteOpenOutcome.Unreachable,
        }, Reason);
    }

    /// <summary>One store's file on its way to open.</summary>
    private sealed class Opening(string path, SqliteSchema schema, Func<int, bool> waitForLock, int busyTimeoutSeconds, Action<SqliteConnection> read, Action forget)
    {
        private readonly string _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved, reopened or deleted at once.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();

        public Attempt TryOpen()
        {
            SqliteConnection? connection = null;
            try
            {
                if (File.Exists(path))
                {
                    var inspected = Inspect();
                    if (inspected.Outcome != Outcome.Opened)
                    {
                        forget();
                        return inspected;
                    }
                }

                connection = new SqliteConnection(_connectionString);
                connection.Open();
                if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                {
                    // SQLite opens a file it may not write read-only without a word; every write would then fail.
                    connection.Dispose();
                    return new(Outcome.Unreachable, "the file is read-only");
                }

                // WAL before the schema: a run killed while making a new file then leaves a log that any later
                // connection replays or drops, never a rollback journal that a reader cannot roll back.
                Execute(connection, "PRAGMA journal_mode = WAL");
                using (var transaction = connection.BeginTransaction())
                {
                    // Under the write lock, so two runs starting at once on a new file make the schema only once.
                    if ((long)Scalar(connection, "PRAGMA user_version", transaction)! == 0)
                    {
                        Execute(connection, schema.Create, transaction);
                        Execute(connection, $"PRAGMA user_version = {schema.Version}", transaction);
                    }

                    transaction.Commit();
                }

                Execute(connection, "PRAGMA synchronous = NORMAL");
                return new(Outcome.Opened, "", connection);
            }
            catch (SqliteException e) when (IsLocked(e) || IsOutOfReach(e))
            {
                // Rows already read stay: a file that can be read but not written now still sets this run up.
                connection?.Dispose();
                return new(IsLocked(e) ? Outcome.Locked : Outcome.Unreachable, e.Message);
            }
            catch (SqliteException e)
            {
                connection?.Dispose();
                forget();
                return new(Outcome.Damaged, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                connection?.Dispose();
                return new(Outcome.Unreachable, e.Message);
            }
        }

        /// <summary>
        /// Errors that say the file could not be reached (access, the disk), as opposed to what it holds; such a
        /// file may be perfectly good, so it must not be moved aside. Any other failure while reading is its content.
        /// </summary>
        private static bool IsOutOfReach(SqliteException e) => e.SqliteErrorCode is
            raw.SQLITE_PERM or raw.SQLITE_NOMEM or raw.SQLITE_READONLY or raw.SQLITE_IOERR or raw.SQLITE_FULL or
            raw.SQLITE_CANTOPEN or raw.SQLITE_PROTOCOL or raw.SQLITE_NOLFS or raw.SQLITE_AUTH;

        /// <summary>
        /// Checks an existing file holds this build's schema and has the store read it, without changing anything on
        /// disk: the header is read before SQLite sees the file, and SQLite only reads. A writable connection on a
        /// damaged file may adopt the <c>-wal</c> beside it and delete that on close, losing what the move aside
        /// should keep.
        /// </summary>
        private Attempt Inspect()
        {
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                if (file.Length == 0)
                {
                    return new(Outcome.Opened, "");
                }

                Span<byte> start = stackalloc byte[SqliteHeader.Length];
                var length = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
                if (!start[..length].SequenceEqual(SqliteHeader))
                {
                    return new(Outcome.Damaged, "it is not an SQLite database");
                }
            }

            var readOnly = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadOnly }.ToString();
            using var connection = new SqliteConnection(readOnly);
            connection.Open();
            if (!CanRead(connection))
            {
                return new(Outcome.Locked, "still locked after waiting");
            }

            var version = (long)Scalar(connection, "PRAGMA user_version")!;
            if (version > schema.Version)
            {
                // A newer build's file: moving it aside would lose that build's data, so it is not touched.
                return new(Outcome.Unreachable, $"it was written with schema {version}, newer than this build's {schema.Version}");
            }

            var shape = CheckShape(connection, version);
            if (shape is not null)
            {
                return new(Outcome.Damaged, shape);
            }

            var integrity = Scalar(connection, "PRAGMA quick_check") as string;
            if (integrity != "ok")
            {
                // SQLite's report runs over several lines; the log gets one.
                var report = string.Join(" ", (integrity ?? "no answer").Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                return new(Outcome.Damaged, $"its integrity check says: {LogText.Quote(report, "")}");
            }

            read(connection);
            return new(Outcome.Opened, "");
        }

        /// <summary>
        /// Whether the file can be read now: waits through the store's wait while another process holds it locked,
        /// and rolls back a journal that a killed run left behind. The look goes straight to SQLite, which answers
        /// at once, so the wait is the store's own and not a command timeout.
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
                    if (!waitForLock(++waits))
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

        /// <summary>Why the file is not of the store's shape, or null when it is (or is a fresh database).</summary>
        private string? CheckShape(SqliteConnection connection, long version)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT name, pk FROM pragma_table_info('{schema.Table}') ORDER BY cid";
            var columns = new List<string>();
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    var name = reader.GetString(0);
                    columns.Add(reader.GetInt64(1) == 0 ? name : name + " (key)");
                }
            }

            var found = string.Join(", ", columns);
            if (found == schema.Columns)
            {
                return null;
            }

            if (found.Length > 0)
            {
                return $"its {schema.Table} table has the columns {found}";
            }

            if (version > 0)
            {
                return $"it has no {schema.Table} table";
            }

            // No version yet: a database nothing was written to is fresh; one with tables is someone else's.
            return (long)Scalar(connection, "SELECT count(*) FROM sqlite_master")! == 0
                ? null
                : $"it holds tables but no {schema.Table} table";
        }
    }
}
