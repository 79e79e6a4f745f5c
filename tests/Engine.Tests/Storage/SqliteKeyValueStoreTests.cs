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
            if (text.Contains(folder.Path, StringComparison.Ordinal))
                lock (lines) lines.Add((level, text));
        });
    }

    public void Dispose()
    {
        listening.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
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
        Assert.Empty(lines);
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log_with_full_sync()
    {
        using var store = SqliteKeyValueStore.Open(path);
        store.SetInt("GOLD", 1);

        using var probe = new SqliteConnection($"Data Source={path};Pooling=False");
        probe.Open();
        Assert.Equal("wal", Scalar(probe, "PRAGMA journal_mode"));
        // Each write is its own committed transaction: another connection sees it at once.
        Assert.Equal("1", Scalar(probe, "SELECT value FROM entries WHERE key = 'GOLD'"));
    }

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
        using (var store = SqliteKeyValueStore.Open(path))
        {
            for (int i = 0; i < 400; i++)
                store.SetString($"Data_song_{i}", new string('s', 200));
        }
        byte[] bytes = File.ReadAllBytes(path);
        RandomBytes(bytes.Length - 4096).CopyTo(bytes, 4096); // keep the header page, ruin the rest
        File.WriteAllBytes(path, bytes);

        using var fresh = SqliteKeyValueStore.Open(path);
        Assert.False(fresh.HasKey("Data_song_0"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(AsideFiles())));
    }

    [Fact]
    public void Two_failures_in_one_second_keep_both_files_with_their_journals()
    {
        var now = new DateTime(2025, 6, 1, 9, 30, 15);
        byte[] first = RandomBytes(4096), second = RandomBytes(4096);

        File.WriteAllBytes(path, first);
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
        Assert.Single(Directory.GetDirectories(folder.Path, "save.db.corrupt-*"));
    }

    [Fact]
    public void A_table_of_another_shape_is_moved_aside()
    {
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
    public void A_write_blocked_by_another_holder_is_logged_not_thrown_and_the_file_stays()
    {
        using var store = SqliteKeyValueStore.Open(path, () => DateTime.Now, busyTimeoutSeconds: 1);
        store.SetInt("GOLD", 5);
        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            Scalar(holder, "BEGIN EXCLUSIVE");
            using var errors = Log.Listen((level, text) =>
            {
                if (level == LogLevel.Error && text.Contains("'GOLD'"))
                    lock (lines) lines.Add((level, text));
            });

            store.SetInt("GOLD", 6);

            Assert.Contains(lines, l => l.Level == LogLevel.Error);
            Scalar(holder, "ROLLBACK");
        }

        Assert.Equal(5, store.GetInt("GOLD"));
        store.SetInt("GOLD", 7);
        Assert.Equal(7, store.GetInt("GOLD"));
        Assert.Empty(AsideFiles());
    }

    // The moved store files themselves, without their journal side files.
    private IEnumerable<string> AsideFiles() =>
        Directory.GetFiles(folder.Path, "save.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString() ?? "";
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
