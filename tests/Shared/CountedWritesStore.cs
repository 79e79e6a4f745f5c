/*
 * Decorates another store for tests that need to act at a given write. Reads, batches,
 * transactions and save-problem handling go straight to the inner store, while the set and delete
 * methods pass through Counted.
 */
namespace Engine.Storage;

/// <summary>A store that counts the writes the game asks for and calls <paramref name="afterWrite"/> with each count.</summary>
internal sealed class CountedWritesStore(IKeyValueStore inner, Action<int> afterWrite) : IKeyValueStore
{
    public int Writes { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public bool HasKey(string key) => inner.HasKey(key);
    public ValueKind? KindOf(string key) => inner.KindOf(key);
    /// <summary>
    /// Opening a batch is not itself counted; sets and deletes called on this store meanwhile still
    /// count one by one.
    /// </summary>
    public IDisposable BeginBatch() => inner.BeginBatch();
    public IStoreTransaction BeginTransaction() => inner.BeginTransaction();
    public string? SaveProblem => inner.SaveProblem;

    public event Action? SaveProblemChanged
    {
        add => inner.SaveProblemChanged += value;
        remove => inner.SaveProblemChanged -= value;
    }

    public void RetrySaving() => inner.RetrySaving();

    public void SetInt(string key, int value) => Counted(() => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Counted(() => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Counted(() => inner.SetString(key, value));
    public void DeleteKey(string key) => Counted(() => inner.DeleteKey(key));
    /// <summary>
    /// Counts as one write, however many keys it removes.
    /// </summary>
    public void DeleteAll() => Counted(inner.DeleteAll);

    /// <summary>
    /// The inner write comes first, so afterWrite sees it done; if it throws, the count stays and
    /// afterWrite is not called.
    /// </summary>
    private void Counted(Action write)
    {
        write();
        afterWrite(++Writes);
    }
}
