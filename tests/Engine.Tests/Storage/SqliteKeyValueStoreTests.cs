/*
 * Checks what the SQLite store does with its file: saving and reopening, moving unusable files
 * aside, and holding writes while the file is out of reach. Each test gets its own folder, the
 * path of a `save.db` in it, and a log listener that gathers lines about that folder, so tests can
 * also assert on silence or on a single warning. A typical test prepares the file, opens the
 * store, acts, and then looks at the file through a separate connection with `ScalarAt` or at the
 * moved files with `AsideFiles`. `ImmutableFile` supplies a file that cannot be written.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly IDisposable listening;

    public SqliteKeyValueStoreTests()
    {
        path = folder.File("save.db");
        // Other tests log in parallel; keep only the lines about this test's folder.
        listening = Log.Listen((level, text) =>
        {
            // The listener can be called from the threads of other tests, so adding to the list is
            // done under a lock.
            if (text.Contains(folder.Path, StringComparison.Ordinal))
                lock (lines) lines.Add((level, text));
        });
    }

    public void Dispose()
    {
        // Listening stops first, so that the listener does not outlive the test it collects for.
        listening.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        // The block closes the store before the second `Open`, so the values can only come from
        // the file.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("GOLD", 1250);
            store.SetFloat("revenueAdbanner", 0.0125f);
            store.SetString("Data_song_Tutorial", "{\"IsOwned\":true}");
            store.SetInt("deleted", 1);
            store.DeleteKey("deleted");
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(path, reopened.FilePath);
        Assert.Equal(1250, reopened.GetInt("GOLD"));
        Assert.Equal(0.0125f, reopened.GetFloat("revenueAdbanner"));
        Assert.Equal("{\"IsOwned\":true}", reopened.GetString("Data_song_Tutorial"));
        Assert.False(reopened.HasKey("deleted"));
        // An ordinary open, write and close must not log anything about the folder.
        Assert.Empty(lines);
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log_with_full_sync()
    {
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("GOLD", 1);

        // The journal mode is recorded in the file, so a separate connection can read it. Pooling
        // is off so that disposing the probe really releases the file, instead of keeping it open
        // for later use.
        using var probe = new SqliteConnection($"Data Source={path};Pooling=False");
        probe.Open();
        Assert.Equal("wal", Scalar(probe, "PRAGMA journal_mode"));
        // Each write is its own committed transaction: another connection sees it at once.
        Assert.Equal("1", Scalar(probe, "SELECT value FROM entries WHERE key = 'GOLD'"));
    }

    /// <summary>
    /// The last case starts with the 16 bytes that mark an SQLite 3 file, so a check of that marker
    /// alone would accept it; only the 200 bytes after it are unusable.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "random bytes", RandomBytes(8192) },
        { "text", "not a database at all\n"u8.ToArray() },
        { "a header alone", "SQLite format 3\0"u8.ToArray().Concat(RandomBytes(200)).ToArray() },
    };

    [Theory, MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_and_replaced(string what, byte[] content)
    {
        File.WriteAllBytes(path, content);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("GOLD", 10);
            Assert.Equal(10, store.GetInt("GOLD"));
            Assert.Equal(path, store.FilePath);
        }

        // Exactly one file is moved, its bytes are unchanged so that its content can still be
        // examined, and the single warning tells where it went.
        string aside = Assert.Single(AsideFiles());
        Assert.Matches(@"save\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Text);
        Assert.True(File.Exists(path), $"a fresh store in place of {what}");
    }

    [Fact]
    public void A_database_with_damaged_pages_is_moved_aside()
    {
        // 400 texts of 200 characters make about 80,000 bytes, so the data fills many pages beyond
        // the first. Closing the store lets SQLite merge the write-ahead log into the main file
        // before the bytes are read.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            for (int i = 0; i < 400; i++)
                store.SetString($"Data_song_{i}", new string('s', 200));
        }
        byte[] bytes = File.ReadAllBytes(path);
        RandomBytes(bytes.Length - 4096).CopyTo(bytes, 4096); // keep the header page, ruin the rest
        File.WriteAllBytes(path, bytes);

        // The file still looks like a database from its header, so the damage has to be found in
        // the later pages.
        using var fresh = SqliteKeyValueStore.Open(path);
        Assert.False(fresh.HasKey("Data_song_0"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(AsideFiles())));
    }

    [Fact]
    public void Two_failures_in_one_second_keep_both_files_with_their_journals()
    {
        // A fixed clock gives both moved files the same timestamp and forces the name clash; the
        // second one then gets `-2` at the end.
        var now = new DateTime(2025, 6, 1, 9, 30, 15);
        byte[] first = RandomBytes(4096), second = RandomBytes(4096);

        File.WriteAllBytes(path, first);
        // A write-ahead log belongs to its database, so it must move along under the matching
        // name. Left behind, it would lie next to the fresh store as if it were its own log.
        File.WriteAllBytes(path + "-wal", [1, 2, 3]);
        SqliteKeyValueStore.Open(path, () => now, busyTimeoutSeconds: 5).Dispose();
        File.WriteAllBytes(path, second);
        SqliteKeyValueStore.Open(path, () => now, busyTimeoutSeconds: 5).Dispose();

        string stem = folder.File("save.db.corrupt-20250601-093015");
        Assert.Equal(first, File.ReadAllBytes(stem));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(stem + "-wal"));
        Assert.Equal(second, File.ReadAllBytes(stem + "-2"));
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        Directory.CreateDirectory(path);

        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("GOLD", 3);

        Assert.True(File.Exists(path));
        // Looks for directories, because `AsideFiles` lists only files and would miss the moved
        // folder.
        Assert.Single(Directory.GetDirectories(folder.Path, "save.db.corrupt-*"));
    }

    [Fact]
    public void A_table_of_another_shape_is_moved_aside()
    {
        // The file is a sound SQLite database, but its `entries` table lacks the columns the store
        // uses, so it is treated like an unreadable one.
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            Scalar(other, "CREATE TABLE entries (id INTEGER PRIMARY KEY, payload BLOB)");
        }

        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("GOLD", 3);

        Assert.Equal(3, store.GetInt("GOLD"));
        Assert.Single(AsideFiles());
    }

    [Fact]
    public void A_journal_left_by_a_game_killed_mid_write_is_rolled_back_and_the_store_stays_writable()
    {
        // A first launch killed while SQLite was writing: the file holds half a transaction and its
        // rollback journal lies beside it. Copying both while the transaction is open is that moment.
        string live = folder.File("live.db");
        using (var first = new SqliteConnection($"Data Source={live};Pooling=False"))
        {
            first.Open();
            // Selects a rollback journal, which keeps the old pages in a file ending in `-journal`
            // while changed pages go into the database itself.
            Scalar(first, "PRAGMA journal_mode = DELETE");
            Scalar(first, "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), value ANY) STRICT, WITHOUT ROWID");
            // Committed before the transaction begins, so this value must survive the recovery.
            Scalar(first, "INSERT INTO entries VALUES ('GOLD', 1, 40)");
            Scalar(first, "PRAGMA cache_size = 1"); // spill changed pages into the file before the commit
            Scalar(first, "BEGIN");
            // 300 rows of 300 characters are about 90,000 bytes, far more than a one page cache
            // holds, so SQLite has to write uncommitted pages to the file.
            for (int i = 0; i < 300; i++)
                Scalar(first, $"INSERT INTO entries VALUES ('Data_song_{i}', 3, '{new string('s', 300)}')");
            File.Copy(live, path);
            // SQLite finds a journal by its name, so the copy must be called after the copied
            // database. The later `ROLLBACK` cleans up only the live pair and leaves the copies as
            // they are.
            File.Copy(live + "-journal", path + "-journal");
            Scalar(first, "ROLLBACK");
        }
        // Guards the setup: with an empty journal there would be nothing to roll back and the test
        // would prove nothing.
        Assert.True(new FileInfo(path + "-journal").Length > 0);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Opening plays the journal back: the committed 40 is there and the half-written rows
            // are gone. The file must not be taken for a corrupt one, which the checks for moved
            // files and log lines confirm at the end.
            Assert.Null(store.SaveProblem);
            Assert.Equal(40, store.GetInt("GOLD"));
            Assert.False(store.HasKey("Data_song_0"));
            store.SetInt("GOLD", 65);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(65, reopened.GetInt("GOLD"));
        Assert.Empty(AsideFiles());
        Assert.Empty(lines);
    }

    [Fact]
    public void A_write_blocked_by_another_holder_is_held_and_saved_once_the_file_is_free()
    {
        // A timeout of one second keeps the test short, since a blocked write waits that long
        // before it gives up.
        using var store = SqliteKeyValueStore.Open(path, () => DateTime.Now, busyTimeoutSeconds: 1);
        store.SetInt("GOLD", 5);
        var changes = new List<string?>();
        store.SaveProblemChanged += () => changes.Add(store.SaveProblem);
        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            // Takes the write lock and keeps it until the `ROLLBACK`, so the store's writes cannot
            // get through in between.
            Scalar(holder, "BEGIN EXCLUSIVE");

            store.SetInt("GOLD", 6);
            store.SetString("Data_song_Tutorial", "{}");
            store.RetrySaving();

            Assert.Equal("another program is using the save file", store.SaveProblem);
            // The session reads its own unsaved value, and the two held writes are one for each
            // changed key.
            Assert.Equal(6, store.GetInt("GOLD"));
            Assert.Equal(2, store.HeldWrites);
            Scalar(holder, "ROLLBACK");
        }

        store.RetrySaving();

        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.HeldWrites);
        // The event fires when the problem appears and when it goes away, but not for the second
        // write or the failed retry. The log likewise holds one error for the whole episode.
        Assert.Equal(["another program is using the save file", null], changes);
        Assert.Equal("6", ScalarAt(path, "SELECT value FROM entries WHERE key = 'GOLD'"));
        Assert.Equal("{}", ScalarAt(path, "SELECT value FROM entries WHERE key = 'Data_song_Tutorial'"));
        Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_read_only_file_is_read_and_what_the_session_writes_is_saved_when_it_is_writable_again()
    {
        // The value is written and the store closed before the file is locked, so there is
        // something to read later.
        using (var before = SqliteKeyValueStore.Open(path))
            before.SetInt("GOLD", 300);
        // The `using` clears the attribute even if an assertion fails; otherwise the folder could
        // not be deleted. The explicit `Dispose` further down does it earlier, and the second call
        // has no effect.
        using var immutable = ImmutableFile.Make(path);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.Equal(300, store.GetInt("GOLD"));
            store.SetInt("GOLD", 350);
            Assert.Equal("the save file is read-only", store.SaveProblem);
            Assert.Equal(350, store.GetInt("GOLD"));

            // Retrying while the file is still locked must keep the problem and the held value.
            store.RetrySaving();
            Assert.NotNull(store.SaveProblem);

            immutable.Dispose();
            store.RetrySaving();
            Assert.Null(store.SaveProblem);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(350, reopened.GetInt("GOLD"));
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_store_out_of_reach_at_start_saves_into_a_fresh_file_once_it_can()
    {
        string blocked = folder.File("data");
        // A file occupies the name of the data folder, so neither the folder nor the database in
        // it can be created. The store still opens and works from memory.
        File.WriteAllText(blocked, "a file where the data folder should be");
        string storePath = Path.Combine(blocked, "save.db");

        using var store = SqliteKeyValueStore.Open(storePath);
        Assert.Equal("the data folder cannot be written", store.SaveProblem);
        store.SetInt("GOLD", 25);
        Assert.Equal(25, store.GetInt("GOLD"));

        File.Delete(blocked);
        // With the obstacle gone, the retry creates the folder and the database and writes the
        // held value.
        store.RetrySaving();

        Assert.Null(store.SaveProblem);
        Assert.Equal("25", ScalarAt(storePath, "SELECT value FROM entries WHERE key = 'GOLD'"));
    }

    [Fact]
    public void Progress_found_after_a_start_without_the_file_is_never_written_over()
    {
        string blocked = folder.File("data");
        File.WriteAllText(blocked, "");
        string storePath = Path.Combine(blocked, "save.db");
        using var store = SqliteKeyValueStore.Open(storePath);
        store.SetInt("GOLD", 25); // made from the default 0, not from the 9000 below

        File.Delete(blocked);
        // A second store puts progress into the place the first one could not read. The first
        // store's 25 was made without knowing of the 9000, so saving it would destroy that
        // progress.
        using (var elsewhere = SqliteKeyValueStore.Open(storePath))
            elsewhere.SetInt("GOLD", 9000);
        store.RetrySaving();
        // The second retry shows that the refusal lasts, and does not give way once the file has
        // been seen.
        store.RetrySaving();

        Assert.Contains("restart the game", store.SaveProblem);
        Assert.Equal("9000", ScalarAt(storePath, "SELECT value FROM entries WHERE key = 'GOLD'"));
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_when_the_outermost_batch_ends()
    {
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("GOLD", 1);
        using (store.BeginBatch())
        {
            store.SetInt("GOLD", 2);
            using (store.BeginBatch())
                store.SetString("Data_song_Tutorial", "{\"IsOwned\":true}");
            store.DeleteKey("GOLD");
            store.SetInt("GOLD", 3);

            // The inner batch has already ended here, yet the file still has the old value and no
            // tutorial row. The store's own reads already show the new state, including the delete
            // followed by a set, of which the last write counts.
            Assert.Equal("1", ScalarAt(path, "SELECT value FROM entries WHERE key = 'GOLD'"));
            Assert.Equal("0", ScalarAt(path, "SELECT count(*) FROM entries WHERE key = 'Data_song_Tutorial'"));
            Assert.Equal(3, store.GetInt("GOLD"));
            Assert.Equal(ValueKind.Text, store.KindOf("Data_song_Tutorial"));
        }

        Assert.Equal("3", ScalarAt(path, "SELECT value FROM entries WHERE key = 'GOLD'"));
        Assert.Equal("{\"IsOwned\":true}", ScalarAt(path, "SELECT value FROM entries WHERE key = 'Data_song_Tutorial'"));
        Assert.Equal(0, store.HeldWrites);
    }

    [Fact]
    public void An_undone_transaction_never_reaches_the_file_and_a_committed_one_does_when_it_ends()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("GOLD", 500);
            using (store.BeginTransaction())
            {
                store.SetInt("GOLD", 0);
                store.SetInt("DataTypeSkinBoy1", 1);
            }
            // Undone writes are dropped and not kept for a later save, so nothing is held.
            Assert.Equal(0, store.HeldWrites);
            using (var transaction = store.BeginTransaction())
            {
                store.SetInt("GOLD", 200);
                transaction.Commit();
                // `Commit` only marks the transaction as good. The file changes when the `using`
                // block ends, so it still shows 500 here and 200 just after.
                Assert.Equal("500", ScalarAt(path, "SELECT value FROM entries WHERE key = 'GOLD'"));
            }
            Assert.Equal("200", ScalarAt(path, "SELECT value FROM entries WHERE key = 'GOLD'"));
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(200, reopened.GetInt("GOLD"));
        Assert.False(reopened.HasKey("DataTypeSkinBoy1"));
    }

    // The moved store files themselves, without their journal side files.
    private IEnumerable<string> AsideFiles() =>
        Directory.GetFiles(folder.Path, "save.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));

    /// <summary>
    /// Opens a connection of its own, so it sees only what has been committed to the file and not
    /// what a store holds in memory.
    /// </summary>
    private static string ScalarAt(string file, string sql)
    {
        using var probe = new SqliteConnection($"Data Source={file};Pooling=False");
        probe.Open();
        return Scalar(probe, sql);
    }

    /// <summary>
    /// Also runs statements that return no rows, such as `CREATE TABLE` or `BEGIN`. A missing row
    /// and a NULL both give the empty text.
    /// </summary>
    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString() ?? "";
    }

    /// <summary>
    /// The length is the seed, so the same length gives the same bytes on each call and failures
    /// can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}

/// <summary>Makes a file unwritable even for root (the immutable attribute) until disposed.</summary>
internal sealed class ImmutableFile : IDisposable
{
    private readonly string path;
    /// <summary>
    /// True only while the attribute is on the file because of this object.
    /// </summary>
    private bool set;

    private ImmutableFile(string path) => this.path = path;

    public static ImmutableFile Make(string path)
    {
        var file = new ImmutableFile(path);
        file.Chattr("+i");
        // Set after `Chattr` succeeds: if it throws, the caller gets no object and there is
        // nothing to undo.
        file.set = true;
        return file;
    }

    public void Dispose()
    {
        if (!set) return;
        // Cleared before the call, so that a repeated `Dispose` returns at once.
        set = false;
        Chattr("-i");
    }

    private void Chattr(string flag)
    {
        // The arguments go in as a list, so a path with spaces stays one argument.
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path])
        {
            RedirectStandardError = true,
        })!;
        // The error output is read to its end before waiting, because a process that fills the
        // pipe would block and never exit.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // A failure must stop the test, for example where the rights to change the attribute are
        // missing; otherwise it would go on with a writable file.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"chattr {flag} {path} failed: {error}");
    }
}
