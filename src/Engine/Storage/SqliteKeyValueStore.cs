using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The save store: one SQLite table of typed values in a WAL journal. Each write is its own
/// transaction, committed and synced before the call returns (synchronous=FULL: a write also
/// survives a power cut, not only a crash of the game; writes are a few per player action, so the
/// one sync each costs nothing noticeable). Keys and values only ever travel as parameters, through
/// commands prepared once. Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS entries (" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), " +
        "value ANY) STRICT, WITHOUT ROWID";

    // Kinds boxed once, so setting the kind parameter allocates nothing.
    private static readonly object[] KindValues = [0L, (long)ValueKind.Int, (long)ValueKind.Float, (long)ValueKind.Text];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand exists;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;

    /// <summary>The database file, or null when this session's data lives in memory because no file could be used.</summary>
    public string? FilePath { get; }

    private SqliteKeyValueStore(SqliteConnection connection, string? filePath)
    {
        this.connection = connection;
        FilePath = filePath;
        try
        {
            select = Prepare("SELECT value FROM entries WHERE key = $key AND kind = $kind", "$key", "$kind");
            exists = Prepare("SELECT EXISTS (SELECT 1 FROM entries WHERE key = $key)", "$key");
            upsert = Prepare(
                "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
            deleteAll = Prepare("DELETE FROM entries");
        }
        catch (SqliteException ex)
        {
            // Our statements only fail to compile against a table of another shape.
            throw new InvalidDataException($"the table of values has an unexpected shape ({ex.Message})", ex);
        }
    }

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. A file that is not a usable database is
    /// renamed to <c>&lt;name&gt;.corrupt-yyyyMMdd-HHmmss</c> and replaced by a fresh one, with a warning
    /// in the log. When no file can be used at all, the session runs on an in-memory database (logged
    /// as an error) and the file on disk is left untouched. Never throws for a bad file.
    /// </summary>
    public static SqliteKeyValueStore Open(string path) => Open(path, () => DateTime.Now, busyTimeoutSeconds: 5);

    internal static SqliteKeyValueStore Open(string path, Func<DateTime> now, int busyTimeoutSeconds)
    {
        path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            try
            {
                return Connect(path, busyTimeoutSeconds);
            }
            catch (Exception ex) when (IsUnusableFile(ex, path))
            {
                string aside = CorruptFile.MoveAside(path, now());
                Log.Warning($"Save store '{path}' is not a usable database ({ex.Message}); " +
                            $"moved it to '{aside}' and started a fresh one.");
                return Connect(path, busyTimeoutSeconds);
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save store '{path}' cannot be used ({ex.Message}); progress of this session will not be saved.");
            return Connect(":memory:", busyTimeoutSeconds);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, ValueKind.Int) is long value ? (int)value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, ValueKind.Float) switch
    {
        double value => (float)value,
        DBNull => float.NaN, // SQLite keeps NaN as NULL
        _ => defaultValue,
    };

    public string GetString(string key, string defaultValue = "") =>
        Read(key, ValueKind.Text) as string ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, ValueKind.Int, value);

    public void SetFloat(string key, float value) =>
        Write(key, ValueKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, ValueKind.Text, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        exists.Parameters[0].Value = key;
        try
        {
            return exists.ExecuteScalar() is long found && found != 0;
        }
        catch (SqliteException ex)
        {
            LogFailure("reading", key, ex);
            return false;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        delete.Parameters[0].Value = key;
        Run(delete, "deleting", key);
    }

    public void DeleteAll() => Run(deleteAll, "deleting", "every key");

    /// <summary>Closes the database; the WAL is checkpointed into the main file.</summary>
    public void Dispose()
    {
        select.Dispose();
        exists.Dispose();
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    private object? Read(string key, ValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        select.Parameters[0].Value = key;
        select.Parameters[1].Value = KindValues[(int)kind];
        try
        {
            return select.ExecuteScalar();
        }
        catch (SqliteException ex)
        {
            LogFailure("reading", key, ex);
            return null;
        }
    }

    private void Write(string key, ValueKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = KindValues[(int)kind];
        upsert.Parameters[2].Value = value;
        Run(upsert, "writing", key);
    }

    private static void Run(SqliteCommand command, string action, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            LogFailure(action, key, ex);
        }
    }

    // A failing disk or a second game holding the file must not crash the game: the failure is
    // logged as an error and a read falls back to its default.
    private static void LogFailure(string action, string key, SqliteException ex) =>
        Log.Error($"Save store: {action} '{key}' failed ({ex.Message}).");

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameterNames)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private static SqliteKeyValueStore Connect(string path, int busyTimeoutSeconds)
    {
        bool inMemory = path == ":memory:";
        if (!inMemory && (File.Exists(path) || Directory.Exists(path)))
            Validate(path, busyTimeoutSeconds);

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds));
        try
        {
            connection.Open();
            if (!inMemory)
            {
                string mode = Query(connection, "PRAGMA journal_mode = WAL");
                if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                    Log.Warning($"Save store '{path}': no write-ahead log on this file system, journal mode '{mode}'.");
                Query(connection, "PRAGMA synchronous = FULL");
            }
            Query(connection, Schema);
            return new SqliteKeyValueStore(connection, inMemory ? null : path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Checked read-only first: a read-write connection to a damaged file would, on closing,
    // checkpoint or delete its journal, and that journal may hold the last progress.
    private static void Validate(string path, int busyTimeoutSeconds)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly, busyTimeoutSeconds));
        connection.Open();
        string check = Query(connection, "PRAGMA quick_check");
        if (check != "ok")
            throw new InvalidDataException($"integrity check: {check}");
    }

    private static string ConnectionString(string path, SqliteOpenMode mode, int busyTimeoutSeconds) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false, // a closed store must release its file at once (rename, reopen)
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();

    private static string Query(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString() ?? "";
    }

    private static bool IsUnusableFile(Exception ex, string path) => ex switch
    {
        _ when Directory.Exists(path) => true,
        InvalidDataException => true,
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) switch
        {
            SqliteCodes.Corrupt or SqliteCodes.NotADatabase => true,
            SqliteCodes.CantOpen => File.Exists(path),
            _ => false, // busy, locked, disk full, read-only: the file may be fine, so it stays where it is
        },
        _ => false,
    };
}
