/*
 * Tests SqlitePreferences against real database files: round trips, damaged or foreign files,
 * locks, failing writes and batches. A typical test prepares the file, often through RawDatabase
 * on a separate connection, opens the store, and then checks its values, its log and the file.
 * Reopening shows what reached the disk, since a store that has lost its file goes on answering
 * from memory. xUnit builds a new instance for each test, so the temporary directory and the log
 * are not shared between tests, and Assert.Single on the log counts that test's entries alone.
 */
using System.Diagnostics;
using Conquest.Engine;

namespace Conquest.Platform.Tests;

public sealed class SqlitePreferencesTests : IDisposable
{
    /// <summary>
    /// The time of the fixed clock written as year, month, day, a hyphen, then hour, minute,
    /// second. It must change together with the clock, or MovedPath no longer names the file the
    /// store makes.
    /// </summary>
    private const string Stamp = "20261226-060218";

    // The table as the store makes it, for setting up rows it must refuse.
    private const string Schema =
        "CREATE TABLE preferences(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); PRAGMA user_version = 1; ";

    private static readonly FixedClock _clock = new(new DateTimeOffset(2026, 12, 26, 6, 2, 18, TimeSpan.Zero));

    private readonly TempDirectory _temp = new();
    private readonly Log _log = new();

    // A directory that does not exist yet, so every test also checks the store makes it.
    private string DatabasePath => Path.Combine(_temp.Path, "profile", "preferences.db");

    /// <summary>
    /// The name a refused file gets when it is moved aside, provided that name is still free.
    /// </summary>
    private string MovedPath => $"{DatabasePath}.corrupt-{Stamp}";

    public void Dispose() => _temp.Dispose();

    private SqlitePreferences Open() => new(DatabasePath, _log, _clock);

    /// <summary>
    /// Closes the store before opening the file again, so what the new store answers was read from
    /// disk. The log is shared, so entries from both stores add up.
    /// </summary>
    private SqlitePreferences Reopen(SqlitePreferences store)
    {
        store.Dispose();
        return Open();
    }

    /// <summary>A store file holding 500 gold, locked by another connection until the answer is disposed.</summary>
    private IDisposable LockedWithGold()
    {
        // The first store must be closed before the lock is taken, so that the file already holds
        // the gold and the lock is the only thing in the way.
        using (var first = Open())
        {
            first.SetInt("Gold", 500);
        }

        return RawDatabase.Lock(DatabasePath);
    }

    /// <summary>Checks <paramref name="store"/> went on in memory with one warning that the file is locked, closes it, and answers the file reopened.</summary>
    private SqlitePreferences LeftForMemoryOverALock(SqlitePreferences store)
    {
        // Call it only after the lock is released, because it reopens the file and a lock still
        // held would send the new store to memory as well.
        Assert.False(store.IsPersistent);
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("locked", warning.Message, StringComparison.Ordinal);
        return Reopen(store);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(-12345.678f)]
    [InlineData(3.0e38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Float_comes_back_bit_for_bit_after_reopen(float value)
    {
        var store = Open();
        store.SetFloat("f", value);

        using var reopened = Reopen(store);

        // Compares bits because == treats -0 and 0 as equal and NaN as unequal to itself. The
        // default of 42 is not among the cases, so a value that was lost cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_comes_back_after_reopen(int value)
    {
        var store = Open();
        store.SetInt("i", value);

        using var reopened = Reopen(store);

        // 42 is not one of the cases, so a missing row shows up as a wrong value.
        Assert.Equal(value, reopened.GetInt("i", 42));
    }

    [Theory]
    [InlineData("")]
    [InlineData("it's \"quoted\"; and more;")]
    [InlineData("'); DROP TABLE preferences;--")]
    [InlineData("مرحبا بالعالم")]
    [InlineData("İstanbul ığüşöç ĞÜŞİÖÇ")]
    [InlineData("line one\nline two\ttab \0 nul 🎮")]
    public void Text_comes_back_unchanged_after_reopen_for_both_key_and_value(string text)
    {
        var store = Open();
        // The same text serves once as a value and once as a key, so both places must pass it as
        // data and not as part of the SQL. The "other" row shows that the table outlives the text
        // that tries to drop it.
        store.SetString("s", text);
        store.SetString(text, "as a key");
        store.SetInt("other", 7);

        using var reopened = Reopen(store);

        Assert.Equal(text, reopened.GetString("s", "default"));
        Assert.Equal("as a key", reopened.GetString(text));
        Assert.Equal(7, reopened.GetInt("other"));
    }

    [Fact]
    public void Each_write_is_in_the_file_with_its_own_storage_type_before_the_store_closes()
    {
        using var store = Open();
        store.SetInt("i", 5);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");
        store.SetString("gone", "y");
        store.DeleteKey("gone");

        // Reads through a second connection while the store is still open, so it sees only what
        // has been committed. The inner ORDER BY gives the joined text a fixed order. Kinds 1, 2
        // and 3 stand for int, float and text, and the deleted key leaves no row.
        var rows = RawDatabase.Scalar(DatabasePath, "SELECT group_concat(key || ':' || kind || ':' || typeof(value), ',') FROM (SELECT * FROM preferences ORDER BY key)");

        Assert.Equal("f:2:real,i:1:integer,s:3:text", rows);
    }

    [Fact]
    public void Overwriting_with_another_type_replaces_the_value_and_the_kind()
    {
        var store = Open();
        store.SetInt("k", 3);
        store.SetString("k", "three");

        using var reopened = Reopen(store);

        Assert.Equal("three", reopened.GetString("k"));
        // The int 3 must be gone and not merely hidden behind the text, so asking for an int gives
        // the default.
        Assert.Equal(-1, reopened.GetInt("k", -1));
    }

    [Fact]
    public void A_read_of_another_type_answers_the_default()
    {
        var store = Open();
        store.SetInt("i", 5);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "12");

        using var reopened = Reopen(store);

        // Kinds are not converted on reading: an int 5 is not read as 5.0, and the text "12" is
        // not parsed as a number.
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
        Assert.Equal("none", reopened.GetString("i", "none"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal("none", reopened.GetString("f", "none"));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(-1f, reopened.GetFloat("s", -1f));
        Assert.Equal(-1, reopened.GetInt("missing", -1));
    }

    [Fact]
    public void Has_delete_one_and_delete_all_hold_across_reopen()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.DeleteKey("b");
        // Deleting a key that was never set is allowed and logs nothing, as the empty log at the
        // end shows.
        store.DeleteKey("never-set");

        store = Reopen(store);
        Assert.True(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        Assert.True(store.HasKey("c"));

        store.DeleteAll();
        store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("c"));

        // Writing after DeleteAll and one more reopen shows that the emptied file still takes
        // values.
        store.SetInt("a", 9);
        using var last = Reopen(store);
        Assert.Equal(9, last.GetInt("a"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The first two files lack the SQLite header. The third starts with the right 16 bytes and
    /// goes wrong after them, so a check of the header alone would let it through.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "random bytes", RandomBytes(4096) },
        { "a text file", "volume=0.8\nname=player\n"u8.ToArray() },
        { "an SQLite header over garbage", [.. "SQLite format 3\0"u8, .. RandomBytes(2032)] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_intact_and_a_fresh_store_works(string what, byte[] bytes)
    {
        // The store makes this directory itself when it is missing, but File.WriteAllBytes does
        // not, so a test that plants a file must create it first.
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        File.WriteAllBytes(DatabasePath, bytes);

        var store = Open();

        Assert.True(store.IsPersistent, what);
        Assert.Equal(bytes, File.ReadAllBytes(MovedPath));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(MovedPath, warning.Message, StringComparison.Ordinal);

        store.SetString("name", "fresh");
        using var reopened = Reopen(store);
        Assert.Equal("fresh", reopened.GetString("name"));
        // The count is still one after the reopen, so the replacement file was accepted without
        // another warning.
        Assert.Single(_log.Entries);
    }

    /// <summary>
    /// The rows separate the two things checked: a table without the version, the version with the
    /// wrong columns, and the version with no such table. Neither the version nor the table's name
    /// is enough by itself.
    /// </summary>
    [Theory]
    [InlineData("a foreign table and no version", "CREATE TABLE preferences(name TEXT, data BLOB)")]
    [InlineData("our version over a foreign table", "CREATE TABLE preferences(key TEXT, data BLOB); PRAGMA user_version = 1")]
    [InlineData("our version and no table", "CREATE TABLE other(x); PRAGMA user_version = 1")]
    public void A_database_of_the_wrong_shape_is_moved_aside_intact(string what, string setup)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        RawDatabase.Execute(DatabasePath, setup);
        var bytes = File.ReadAllBytes(DatabasePath);

        using var store = Open();

        Assert.True(store.IsPersistent, what);
        Assert.False(store.HasKey("a"));
        Assert.Equal(bytes, File.ReadAllBytes(MovedPath));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(MovedPath, warning.Message, StringComparison.Ordinal);
        // The new file has the table but no rows. The expected value is a long because SQLite
        // integers come back as 64-bit.
        Assert.Equal(0L, RawDatabase.Scalar(DatabasePath, "SELECT count(*) FROM preferences"));
    }

    /// <summary>
    /// Each row is a key, a kind and a value that do not fit together. 4294967296 is 2^32, which
    /// would become 0 if it were cut to 32 bits. The value column has no declared type, so SQLite
    /// stores 'five' as text, and the INTEGER kind column keeps 'int' as text because it is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("of an unknown kind", "'junk', 9, 5")]
    [InlineData("of a kind that is not a number", "'junk', 'int', 5")]
    [InlineData("of int kind holding text", "'junk', 1, 'five'")]
    [InlineData("of int kind over 32 bits", "'junk', 1, 4294967296")]
    [InlineData("of float kind holding text", "'junk', 2, 'half'")]
    [InlineData("of text kind holding a blob", "'junk', 3, x'00ff'")]
    public void A_row_that_cannot_be_read_is_skipped_with_one_warning_and_the_rest_is_kept(string what, string row)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        // The bad row is put between good ones, so the reader has to step over it and carry on.
        RawDatabase.Execute(DatabasePath, Schema + $"INSERT INTO preferences VALUES ('LastLevel', 1, 2), ({row}), ('Gold', 1, 500), ('LastCity', 3, 'Nevada')");

        var store = Open();

        Assert.True(store.IsPersistent, what);
        Assert.Equal(2, store.GetInt("LastLevel"));
        Assert.Equal(500, store.GetInt("Gold"));
        Assert.Equal("Nevada", store.GetString("LastCity"));
        Assert.False(store.HasKey("junk"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'junk'", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning.Message);
        // One unreadable row does not condemn the file: it stays in place with its good rows.
        Assert.False(File.Exists(MovedPath));

        // The bad row is left for a later write of its key to replace.
        store.SetInt("junk", 1);
        using var reopened = Reopen(store);
        Assert.Equal(1, reopened.GetInt("junk"));
        Assert.Equal(500, reopened.GetInt("Gold"));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_hot_journal_left_by_a_killed_run_is_rolled_back_and_the_progress_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        // The first script is committed and the second is cut off. The second sets every value to
        // 0 and adds 200 rows of 5000 bytes, about 1 MB, so an unfinished rollback would show as a
        // zero or as the key k1.
        RawDatabase.KilledMidWrite(
            DatabasePath,
            Schema + "INSERT INTO preferences VALUES ('LastLevel', 1, 2), ('Gold', 1, 500)",
            "UPDATE preferences SET value = 0; " +
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) INSERT INTO preferences SELECT 'k' || i, 3, randomblob(5000) FROM n");

        var store = Open();

        Assert.True(store.IsPersistent);
        Assert.Equal(2, store.GetInt("LastLevel"));
        Assert.Equal(500, store.GetInt("Gold"));
        Assert.False(store.HasKey("k1"));
        Assert.False(File.Exists(DatabasePath + "-journal"));
        Assert.Empty(_log.Entries);
        store.SetInt("Gold", 501);
        using var reopened = Reopen(store);
        Assert.Equal(501, reopened.GetInt("Gold"));
        // The journal mode is kept in the file itself, so a separate connection can read that the
        // store switched it to write-ahead logging.
        Assert.Equal("wal", RawDatabase.Scalar(DatabasePath, "PRAGMA journal_mode"));
    }

    [Fact]
    public void A_lock_let_go_within_the_start_up_wait_opens_the_store_as_usual()
    {
        var holder = LockedWithGold();
        int waits = 0;

        // The callback runs when the file is found locked, and its result says whether to try
        // again. Here it releases the lock and answers true, so the second try succeeds after one
        // wait.
        using var store = new SqlitePreferences(DatabasePath, _log, _clock, _ =>
        {
            waits++;
            holder.Dispose();
            return true;
        });

        Assert.Equal(1, waits);
        Assert.True(store.IsPersistent);
        Assert.Equal(500, store.GetInt("Gold"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_lock_held_past_the_start_up_wait_keeps_the_run_in_memory_and_it_never_writes_to_the_file()
    {
        var holder = LockedWithGold();
        int waits = 0;

        // Answers true, true, false for the calls 1, 2 and 3, so the store gives up at the third.
        var store = new SqlitePreferences(DatabasePath, _log, _clock, _ => ++waits < 3);
        // The lock is gone before the writes below, so only the store's decision to stay in memory
        // keeps them out of the file.
        holder.Dispose();
        store.SetInt("Gold", 7);
        store.DeleteAll();
        store.SetInt("LastLevel", 4);

        Assert.Equal(3, waits);
        Assert.Equal(4, store.GetInt("LastLevel"));
        using var later = LeftForMemoryOverALock(store);
        // The file still has the 500 from before the lock: neither the 7, the DeleteAll nor the
        // new level reached it.
        Assert.Equal(500, later.GetInt("Gold"));
        Assert.False(later.HasKey("LastLevel"));
    }

    [Fact]
    public void A_lock_taken_while_the_game_runs_costs_one_wait_and_the_run_goes_on_from_memory()
    {
        var store = new SqlitePreferences(DatabasePath, _log, _clock, SqliteFile.WaitForLock, busyTimeoutSeconds: 1);
        store.SetInt("Gold", 500);
        // The other connection takes the write lock with an open transaction, so the store's next
        // write waits for its timeout of one second.
        var holder = RawDatabase.Hold(DatabasePath, "BEGIN IMMEDIATE; INSERT INTO preferences VALUES ('held', 1, 1)");

        // This write pays for the wait and moves the store to memory. The stopwatch starts after
        // it, so only the later writes are timed.
        store.SetInt("Gold", 400);
        var spent = Stopwatch.StartNew();
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("Gold", 300 - i);
        }

        spent.Stop();
        holder.Dispose();

        // Twenty writes that each waited for the lock would have spent twenty timeouts of a second.
        Assert.True(spent.Elapsed < TimeSpan.FromSeconds(1), $"the later writes took {spent.Elapsed}");
        // The last turn has i = 19, and 300 - 19 = 281. The file keeps 500, the last value written
        // before the lock.
        Assert.Equal(281, store.GetInt("Gold"));
        using var later = LeftForMemoryOverALock(store);
        Assert.Equal(500, later.GetInt("Gold"));
    }

    [Fact]
    public void A_failed_integrity_check_is_reported_on_one_line()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        RawDatabase.Execute(DatabasePath, Schema +
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 300) INSERT INTO preferences SELECT 'k' || i, 3, 'value ' || i FROM n");
        // Pages are numbered from 1, so page 2 with a page size of 4096 starts at byte 4096, and
        // the damage starts at 4108. The 12 bytes left alone are the length of an interior page's
        // header.
        var root = (long)RawDatabase.Scalar(DatabasePath, "SELECT rootpage FROM sqlite_master WHERE name = 'preferences'")!;
        var pageSize = (long)RawDatabase.Scalar(DatabasePath, "PRAGMA page_size")!;
        using (var file = new FileStream(DatabasePath, FileMode.Open, FileAccess.ReadWrite))
        {
            // Scrambles the table's root page below its header: the schema still reads, its rows do not.
            file.Position = ((root - 1) * pageSize) + 12;
            file.Write(RandomBytes(64));
        }

        using var store = Open();

        var warning = Assert.Single(_log.Entries);
        Assert.Contains("integrity check", warning.Message, StringComparison.Ordinal);
        // An integrity check can report many lines, which must be joined or cut so that the log
        // entry stays on one.
        Assert.DoesNotContain('\n', warning.Message);
        Assert.True(File.Exists(MovedPath));
    }

    [Fact]
    public void Moving_aside_takes_the_companion_files_and_never_replaces_an_earlier_move()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        // Takes the name the store would use first, so the move has to pick another.
        File.WriteAllText(MovedPath, "an earlier move");
        // Past the header check, so SQLite itself opens it and must leave the log beside it alone.
        byte[] damaged = [.. "SQLite format 3\0"u8, .. RandomBytes(2032)];
        File.WriteAllBytes(DatabasePath, damaged);
        File.WriteAllText(DatabasePath + "-wal", "its log");

        using var store = Open();

        // The suffix -2 comes after the stamp, and the companion log gets the same new name plus
        // -wal, so the moved pair still belongs together.
        var second = $"{DatabasePath}.corrupt-{Stamp}-2";
        Assert.Equal("an earlier move", File.ReadAllText(MovedPath));
        Assert.Equal(damaged, File.ReadAllBytes(second));
        Assert.Equal("its log", File.ReadAllText(second + "-wal"));
        Assert.Contains(second, Assert.Single(_log.Entries).Message, StringComparison.Ordinal);
        Assert.True(store.IsPersistent);
    }

    [Fact]
    public void A_file_from_a_newer_schema_is_left_untouched_and_the_run_keeps_preferences_in_memory()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        // Version 2 is above the 1 the store writes. A lower or equal version with the wrong shape
        // is moved aside, but a newer one may hold data this version cannot judge, so it stays
        // where it is.
        RawDatabase.Execute(DatabasePath, "CREATE TABLE preferences(k, v); PRAGMA user_version = 2");
        var bytes = File.ReadAllBytes(DatabasePath);

        using var store = Open();
        store.SetInt("volume", 3);

        Assert.False(store.IsPersistent);
        Assert.Equal(3, store.GetInt("volume"));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
        Assert.Equal(bytes, File.ReadAllBytes(DatabasePath));
        // The database is the only entry in the directory, so the store made no moved copy and
        // left no journal or log beside it.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(DatabasePath)!));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_not_moved_and_the_run_goes_on_in_memory()
    {
        // A directory in the file's place makes opening fail without the content being damaged, so
        // it must not be treated as a corrupt file.
        Directory.CreateDirectory(DatabasePath);

        using var store = Open();
        store.SetString("name", "player");

        Assert.False(store.IsPersistent);
        Assert.Equal("player", store.GetString("name"));
        Assert.True(Directory.Exists(DatabasePath));
        Assert.False(File.Exists(MovedPath) || Directory.Exists(MovedPath));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
    }

    [Fact]
    public void A_failed_write_is_logged_with_its_key_and_holds_in_memory_only()
    {
        var store = Open();
        store.SetString("name", "kept");
        // Another connection makes every change fail the way a full disk would: at commit, with an error.
        RawDatabase.Execute(DatabasePath,
            "CREATE TRIGGER no_insert BEFORE INSERT ON preferences BEGIN SELECT RAISE(ABORT, 'disk is full'); END;" +
            "CREATE TRIGGER no_delete BEFORE DELETE ON preferences BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");

        store.SetInt("volume", 7);
        store.DeleteKey("name");

        // Memory takes the change even though the file refused it, so the running game sees what
        // it last set or deleted.
        Assert.Equal(7, store.GetInt("volume"));
        Assert.False(store.HasKey("name"));
        Assert.Collection(
            _log.Entries,
            e => Assert.True(e.Level == LogLevel.Error && e.Message.Contains("'volume'", StringComparison.Ordinal), e.Message),
            e => Assert.True(e.Level == LogLevel.Error && e.Message.Contains("'name'", StringComparison.Ordinal), e.Message));

        store.Dispose();
        RawDatabase.Execute(DatabasePath, "DROP TRIGGER no_insert; DROP TRIGGER no_delete;");
        using var reopened = Open();
        Assert.False(reopened.HasKey("volume"));
        // The file still has the state before the two failures: no volume, and the name that
        // memory had deleted.
        Assert.Equal("kept", reopened.GetString("name"));
    }

    [Fact]
    public void A_batch_reaches_the_file_in_one_commit_at_its_outermost_end_and_a_run_killed_inside_it_keeps_none_of_it()
    {
        var store = Open();
        store.SetInt("Gold", 100);
        // Uses its own connection, so it shows committed rows only, in key order.
        string Seen() => (string)RawDatabase.Scalar(DatabasePath, "SELECT group_concat(key || '=' || value, ',') FROM (SELECT * FROM preferences ORDER BY key)")!;

        using (store.Batch())
        {
            store.SetString("DailyFreeGoldTime", "claimed");
            using (store.Batch())
            {
                store.SetInt("Gold", 160);
            }

            // The inner batch has ended but the outer one is open, so nothing is committed yet.
            // The store itself already answers the new 160.
            Assert.Equal("Gold=100", Seen());
            Assert.Equal(160, store.GetInt("Gold"));
        }

        Assert.Equal("DailyFreeGoldTime=claimed,Gold=160", Seen());

        // A run killed inside a batch: its connection goes without the batch's end, as the process would.
        store.BeginBatch();
        store.DeleteKey("DailyFreeGoldTime");
        store.SetInt("Gold", 220);
        store.Dispose();

        using var reopened = Open();
        Assert.Equal("claimed", reopened.GetString("DailyFreeGoldTime"));
        Assert.Equal(160, reopened.GetInt("Gold"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_batch_whose_second_write_fails_keeps_neither_write_in_the_file_and_the_next_write_reaches_it()
    {
        var store = Open();
        store.SetInt("Gold", 100);
        // The trigger fires only when an existing Gold row is updated, so the batch's first write
        // succeeds and its second fails.
        RawDatabase.Execute(DatabasePath, "CREATE TRIGGER no_gold BEFORE UPDATE ON preferences WHEN NEW.key = 'Gold' BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");

        using (store.Batch())
        {
            store.SetString("DailyFreeGoldTime", "claimed");
            store.SetInt("Gold", 160);
            // This write comes after the failure but inside the same batch, so it must stay out of
            // the file too. It adds no second log entry.
            store.SetInt("Money", 12);
        }

        Assert.Equal(160, store.GetInt("Gold"));
        Assert.Equal(12, store.GetInt("Money"));
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'Gold'", error.Message, StringComparison.Ordinal);
        Assert.Equal(0L, RawDatabase.Scalar(DatabasePath, "SELECT count(*) FROM preferences WHERE key <> 'Gold'"));

        // After the failed batch has ended, a write commits by itself again. It saves only its own
        // key: Gold stays at 100 in the file although memory has 160.
        store.SetInt("Money", 13);
        store.Dispose();
        using var reopened = Open();
        Assert.Equal(100, reopened.GetInt("Gold"));
        Assert.False(reopened.HasKey("DailyFreeGoldTime"));
        Assert.Equal(13, reopened.GetInt("Money"));
    }

    [Fact]
    public void A_batch_of_two_writes_allocates_nothing_once_running()
    {
        using var store = Open();
        // Both values change on every call, so each round is two real writes and a commit.
        void Coin(int paid)
        {
            using (store.Batch())
            {
                store.SetInt("Gold", 1000 - paid);
                store.SetInt("Paid_Turret_Arizona_1", paid);
            }
        }

        // The warm-up rounds let one-time allocations happen before the counter is read. The 100
        // rounds after it must add no bytes, which includes whatever Batch returns.
        for (int i = 0; i < 50; i++)
        {
            Coin(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 150; i++)
        {
            Coin(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(149, store.GetInt("Paid_Turret_Arizona_1"));
    }

    [Fact]
    public void Ending_a_batch_that_is_not_open_throws()
    {
        using var store = Open();
        // A batch opened and closed first shows that the count of open batches returns to zero, so
        // one more end is refused.
        using (store.Batch())
        {
        }

        Assert.Throws<InvalidOperationException>(store.EndBatch);
        Assert.Throws<InvalidOperationException>(new MemoryPreferences().EndBatch);
    }

    [Fact]
    public void Use_after_dispose_throws_and_a_second_dispose_does_not()
    {
        var store = Open();
        store.Save();
        store.Dispose();
        // The second call must do nothing, since a store may be disposed both by hand and by a
        // using.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.HasKey("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("a", "b"));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteAll());
        Assert.Throws<ObjectDisposedException>(store.Save);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}
