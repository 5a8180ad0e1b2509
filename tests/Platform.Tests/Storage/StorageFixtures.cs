using Microsoft.Data.Sqlite;

namespace Conquest.Platform.Tests;

/// <summary>A fresh directory under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "conquest-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}

/// <summary>A clock that always reads the same instant, in UTC, so dated file names are known in advance.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>Direct access to a database file, to set up or inspect what the store sees on disk.</summary>
public static class RawDatabase
{
    public static void Execute(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Leaves at <paramref name="path"/> what a run killed in the middle of a big write leaves: the file with some
    /// of the write's pages in it and the hot journal that holds what it had. <paramref name="setup"/> makes the
    /// file's content; <paramref name="write"/> is the write, never committed.
    /// </summary>
    public static void KilledMidWrite(string path, string setup, string write)
    {
        var live = path + ".live";
        Execute(live, "PRAGMA journal_mode = DELETE; " + setup);
        using var connection = Open(live);
        using var command = connection.CreateCommand();
        // A tiny page cache makes SQLite write changed pages to the file before the commit, as a big write does;
        // the journal beside it then holds what the file had, and a copy of both is a killed run's.
        command.CommandText = "PRAGMA cache_size = 1; BEGIN; " + write;
        command.ExecuteNonQuery();
        File.Copy(live, path);
        File.Copy(live + "-journal", path + "-journal");
    }

    /// <summary>Holds the file locked against every other connection, readers too, until disposed.</summary>
    public static IDisposable Lock(string path) =>
        Hold(path, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO preferences VALUES ('held', 1, 1)");

    /// <summary>Runs <paramref name="sql"/>, which leaves a transaction open, and holds it (rolled back on dispose).</summary>
    public static IDisposable Hold(string path, string sql)
    {
        var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return connection;
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
