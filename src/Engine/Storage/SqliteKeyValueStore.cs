using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The save store: one SQLite table of typed values in a WAL journal. Outside a batch each write is its
/// own transaction, committed and synced before the call returns (synchronous=FULL: a write also
/// survives a power cut, not only a crash of the game; writes are a few per player action, so the one
/// sync each costs nothing noticeable). Keys and values only ever travel as parameters, through
/// commands prepared once. Main thread only.
/// </summary>
/// <remarks>
/// A write the disk refuses (read-only file, full disk, another program holding the file) is held in
/// memory, so the session reads what it wrote, and <see cref="SaveProblem"/> tells why; the held writes
/// go to the file in one transaction when <see cref="RetrySaving"/> finds it writable again.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private readonly string path;
    private readonly Func<DateTime> now;
    private readonly int busyTimeoutSeconds;
    private readonly BatchDepth batches = new();

    // Writes not on disk yet: those of an open batch, and those a problem held back. A null kind is a deletion.
    private readonly Dictionary<string, Held> held = new(StringComparer.Ordinal);
    private bool heldDeleteAll;

    private SqliteDatabase? database;
    // Whether this session read the file it writes: held writes of a session that never saw the file
    // were made from defaults, and must not land on progress stored there.
    private bool sessionReadTheFile;
    // Set when the file turned up holding progress this session never read: nothing more is tried.
    private bool keptApart;
    private string? problem;

    private SqliteKeyValueStore(string path, Func<DateTime> now, int busyTimeoutSeconds)
    {
        this.path = path;
        this.now = now;
        this.busyTimeoutSeconds = busyTimeoutSeconds;
    }

    /// <summary>The database file.</summary>
    public string FilePath => path;

    public string? SaveProblem => problem;

    public event Action? SaveProblemChanged;

    /// <summary>Writes held in memory because the disk refused them (or an open batch holds them).</summary>
    public int HeldWrites => held.Count + (heldDeleteAll ? 1 : 0);

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>, read-write from the start, so SQLite rolls
    /// back what a killed game left half-written. Only a file SQLite calls corrupt or not a database is
    /// renamed to <c>&lt;name&gt;.corrupt-yyyyMMdd-HHmmss</c> and replaced by a fresh one, with a warning
    /// in the log. A file that cannot be opened or written is left as it is: the store starts with
    /// <see cref="SaveProblem"/> set and tries again on <see cref="RetrySaving"/>. Never throws for a bad file.
    /// A second program holding the file costs a write at most a second before it is held.
    /// </summary>
    public static SqliteKeyValueStore Open(string path) => Open(path, () => DateTime.Now, busyTimeoutSeconds: 1);

    internal static SqliteKeyValueStore Open(string path, Func<DateTime> now, int busyTimeoutSeconds)
    {
        var store = new SqliteKeyValueStore(System.IO.Path.GetFullPath(path), now, busyTimeoutSeconds);
        try
        {
            store.database = store.OpenFile();
            store.sessionReadTheFile = true;
        }
        catch (Exception ex) when (IsOutOfReach(ex))
        {
            store.Fail(ex, "cannot be opened");
        }
        return store;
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

    public void SetInt(string key, int value) => Write(key, ValueKind.Int, (long)value);

    public void SetFloat(string key, float value) =>
        Write(key, ValueKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, ValueKind.Text, value);
    }

    public bool HasKey(string key) => KindOf(key) != null;

    public ValueKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (held.TryGetValue(key, out var h)) return h.Kind;
        if (heldDeleteAll || database == null) return null;
        try
        {
            return database.KindOf(key);
        }
        catch (SqliteException ex)
        {
            LogReadFailure(key, ex);
            return null;
        }
    }

    public void DeleteKey(string key) => Write(key, null, null);

    public void DeleteAll()
    {
        held.Clear();
        heldDeleteAll = true;
        SaveUnlessBatched();
    }

    public IDisposable BeginBatch() => batches.Begin(SaveUnlessBatched);

    /// <summary>
    /// Inside a batch every write waits in memory with those a problem held back, so undoing one is putting
    /// back the held writes as they stood when it began; the file never saw it.
    /// </summary>
    public IStoreTransaction BeginTransaction()
    {
        var before = new Dictionary<string, Held>(held, StringComparer.Ordinal);
        bool deleteAllBefore = heldDeleteAll;
        return batches.BeginTransaction(() =>
        {
            held.Clear();
            foreach (var (key, change) in before) held[key] = change;
            heldDeleteAll = deleteAllBefore;
        }, SaveUnlessBatched);
    }

    public void RetrySaving()
    {
        if (problem == null || keptApart) return;
        // A connection SQLite opened read-only stays so; a fresh one sees the file as it is now. The old
        // one keeps serving reads until then.
        if (!TryReopen()) return;
        if (!TrySave()) return;
        Log.Info($"Save store '{path}': saving again; what was held back is on disk.");
        SetProblem(null);
    }

    /// <summary>Tries once more to save what is held, then closes the database; the WAL is checkpointed into the main file.</summary>
    public void Dispose()
    {
        if (HeldWrites > 0 && database != null && !TrySave())
            Log.Error($"Save store '{path}': {HeldWrites} changes of this session are lost ({problem}).");
        database?.Dispose();
        database = null;
    }

    private object? Read(string key, ValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (held.TryGetValue(key, out var h)) return h.Kind == kind ? h.Value : null;
        if (heldDeleteAll || database == null) return null;
        try
        {
            return database.Read(key, kind);
        }
        catch (SqliteException ex)
        {
            LogReadFailure(key, ex);
            return null;
        }
    }

    private void Write(string key, ValueKind? kind, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        held[key] = new Held(kind, value);
        SaveUnlessBatched();
    }

    // With a problem standing, writes wait for the next retry instead of each paying for a failing attempt.
    private void SaveUnlessBatched()
    {
        if (!batches.Active && problem == null) TrySave();
    }

    private bool TrySave()
    {
        if (HeldWrites == 0) return true;
        if (database == null) return false;
        try
        {
            database.Apply(held, heldDeleteAll);
            held.Clear();
            heldDeleteAll = false;
            return true;
        }
        catch (SqliteException ex)
        {
            Fail(ex, "cannot be written");
            return false;
        }
    }

    /// <summary>Opens a file that was out of reach at start; false while it still is, or when it must not be written.</summary>
    private bool TryReopen()
    {
        try
        {
            var opened = OpenFile();
            if (!sessionReadTheFile && opened.HasEntries())
            {
                opened.Dispose();
                keptApart = true;
                Log.Error($"Save store '{path}' became reachable holding progress this session never read; this session's changes are not written over it.");
                SetProblem("the save file could not be opened when the game started; restart the game to go on saving");
                return false;
            }
            database?.Dispose();
            database = opened;
            sessionReadTheFile = true;
            return true;
        }
        catch (Exception ex) when (IsOutOfReach(ex))
        {
            Fail(ex, "cannot be opened");
            return false;
        }
    }

    private SqliteDatabase OpenFile()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            return SqliteDatabase.Open(path, busyTimeoutSeconds);
        }
        catch (Exception ex) when (IsUnusableFile(ex))
        {
            string aside = CorruptFile.MoveAside(path, now());
            Log.Warning($"Save store '{path}' is not a usable database ({ex.Message}); " +
                        $"moved it to '{aside}' and started a fresh one.");
            return SqliteDatabase.Open(path, busyTimeoutSeconds);
        }
    }

    private void Fail(Exception ex, string what)
    {
        string reason = ReasonFor(ex);
        // One error per problem: a screen writing every second must not flood the log.
        if (reason != problem)
            Log.Error($"Save store '{path}' {what} ({ex.Message}); the game goes on and keeps trying to save.");
        SetProblem(reason);
    }

    private void SetProblem(string? reason)
    {
        if (reason == problem) return;
        problem = reason;
        SaveProblemChanged?.Invoke();
    }

    private void LogReadFailure(string key, SqliteException ex) =>
        Log.Error($"Save store '{path}': reading '{key}' failed ({ex.Message}); its default stands in.");

    /// <summary>The player's words for why the save file cannot be used.</summary>
    internal static string ReasonFor(Exception ex) => ex switch
    {
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) switch
        {
            SqliteCodes.Busy or SqliteCodes.Locked => "another program is using the save file",
            SqliteCodes.ReadOnly => "the save file is read-only",
            SqliteCodes.Full => "the disk is full",
            SqliteCodes.Perm => "the game may not write the save file",
            SqliteCodes.CantOpen => "the save file cannot be opened",
            SqliteCodes.Corrupt or SqliteCodes.NotADatabase => "the save file is damaged",
            _ => "the disk cannot be written",
        },
        UnauthorizedAccessException => "the game may not write its data folder",
        _ => "the data folder cannot be written",
    };

    // Only SQLite's own verdict moves a file aside, besides two things that cannot be our store at all:
    // a folder in its place and a table of another shape (which fails as InvalidDataException).
    private bool IsUnusableFile(Exception ex) => ex switch
    {
        _ when Directory.Exists(path) => true,
        InvalidDataException => true,
        SqliteException sqlite => (sqlite.SqliteErrorCode & 0xFF) is SqliteCodes.Corrupt or SqliteCodes.NotADatabase,
        _ => false, // busy, locked, disk full, read-only, a journal it cannot roll back: the file may be fine
    };

    private static bool IsOutOfReach(Exception ex) =>
        ex is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException;

    private readonly record struct Held(ValueKind? Kind, object? Value);

    /// <summary>The open file and the commands prepared on it.</summary>
    private sealed class SqliteDatabase : IDisposable
    {
        private const string Schema =
            "CREATE TABLE IF NOT EXISTS entries (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            "kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), " +
            "value ANY) STRICT, WITHOUT ROWID";

        // Kinds boxed once, so setting the kind parameter allocates nothing.
        private static readonly object[] KindValues = [0L, (long)ValueKind.Int, (long)ValueKind.Float, (long)ValueKind.Text];

        private readonly SqliteConnection connection;
        private readonly SqliteCommand select, kindOf, upsert, delete, deleteAll, any, begin, commit, rollback;

        private SqliteDatabase(SqliteConnection connection)
        {
            this.connection = connection;
            try
            {
                select = Prepare("SELECT value FROM entries WHERE key = $key AND kind = $kind", "$key", "$kind");
                kindOf = Prepare("SELECT kind FROM entries WHERE key = $key", "$key");
                upsert = Prepare(
                    "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
                    "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                    "$key", "$kind", "$value");
                delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
                deleteAll = Prepare("DELETE FROM entries");
                any = Prepare("SELECT EXISTS (SELECT 1 FROM entries)");
                begin = Prepare("BEGIN IMMEDIATE");
                commit = Prepare("COMMIT");
                rollback = Prepare("ROLLBACK");
            }
            catch (SqliteException ex)
            {
                // Our statements only fail to compile against a table of another shape.
                throw new InvalidDataException($"the table of values has an unexpected shape ({ex.Message})", ex);
            }
        }

        public static SqliteDatabase Open(string path, int busyTimeoutSeconds)
        {
            if (File.Exists(path)) CheckWithoutTouching(path, busyTimeoutSeconds);
            var connection = Connection(path, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
            try
            {
                // The first statement rolls back a journal a killed game left behind.
                connection.Open();
                string check = Query(connection, "PRAGMA quick_check");
                if (check != "ok")
                    throw new SqliteException($"integrity check: {check}", SqliteCodes.Corrupt);
                string mode = Query(connection, "PRAGMA journal_mode = WAL");
                if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                    Log.Warning($"Save store '{path}': no write-ahead log on this file system, journal mode '{mode}'.");
                Query(connection, "PRAGMA synchronous = FULL");
                Query(connection, Schema);
                return new SqliteDatabase(connection);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Asks SQLite, read-only, whether the file is damaged, before a read-write connection would fold
        /// its journal into it on closing: a damaged file goes aside with its journal as it was. Any other
        /// failure here (a journal only a writer can roll back, a lock) is left to the read-write open.
        /// </summary>
        private static void CheckWithoutTouching(string path, int busyTimeoutSeconds)
        {
            string check;
            try
            {
                using var connection = Connection(path, SqliteOpenMode.ReadOnly, busyTimeoutSeconds);
                connection.Open();
                check = Query(connection, "PRAGMA quick_check");
            }
            catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is not (SqliteCodes.Corrupt or SqliteCodes.NotADatabase))
            {
                return;
            }
            if (check != "ok")
                throw new SqliteException($"integrity check: {check}", SqliteCodes.Corrupt);
        }

        private static SqliteConnection Connection(string path, SqliteOpenMode mode, int busyTimeoutSeconds) =>
            new(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = mode,
                Pooling = false, // a closed store must release its file at once (rename, reopen)
                // 0 would mean "wait for ever" to SQLite's client library; at least one second.
                DefaultTimeout = Math.Max(1, busyTimeoutSeconds),
            }.ToString());

        public object? Read(string key, ValueKind kind)
        {
            select.Parameters[0].Value = key;
            select.Parameters[1].Value = KindValues[(int)kind];
            return select.ExecuteScalar();
        }

        public ValueKind? KindOf(string key)
        {
            kindOf.Parameters[0].Value = key;
            return kindOf.ExecuteScalar() is long kind ? (ValueKind)kind : null;
        }

        public bool HasEntries() => any.ExecuteScalar() is long found && found != 0;

        /// <summary>Writes every held change; more than one go in one transaction, all or nothing.</summary>
        public void Apply(Dictionary<string, Held> changes, bool deleteAllFirst)
        {
            if (!deleteAllFirst && changes.Count == 1)
            {
                foreach (var (key, change) in changes) Put(key, change);
                return;
            }
            begin.ExecuteNonQuery();
            try
            {
                if (deleteAllFirst) deleteAll.ExecuteNonQuery();
                foreach (var (key, change) in changes) Put(key, change);
                commit.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // A failed commit may have ended the transaction itself; the first failure is the one to report.
                try { rollback.ExecuteNonQuery(); }
                catch (SqliteException) { }
                throw;
            }
        }

        private void Put(string key, Held change)
        {
            if (change.Kind is not { } kind)
            {
                delete.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
                return;
            }
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = KindValues[(int)kind];
            upsert.Parameters[2].Value = change.Value;
            upsert.ExecuteNonQuery();
        }

        public void Dispose()
        {
            foreach (var command in new[] { select, kindOf, upsert, delete, deleteAll, any, begin, commit, rollback })
                command.Dispose();
            connection.Dispose();
        }

        private SqliteCommand Prepare(string sql, params string[] parameterNames)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (string name in parameterNames)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            command.Prepare();
            return command;
        }

        private static string Query(SqliteConnection connection, string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar()?.ToString() ?? "";
        }
    }
}
