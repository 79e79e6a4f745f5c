namespace Engine.Storage;

/// <summary>
/// Persistent map from text keys to one integer, float or text value each. Outside a batch every write
/// is durable when the call returns; there is no save step. A key holds exactly one value: writing it
/// with another kind replaces the old value, and reading a key as a kind it does not hold gives the
/// default. Main thread only.
/// </summary>
/// <remarks>
/// Writes that must agree go in one batch: <c>using (store.BeginBatch()) { ... }</c>. They reach the
/// disk together when the outermost batch ends, or not at all if the game dies before; inside, reads
/// already see them. When the disk refuses a write the game goes on: the value is kept for this session,
/// <see cref="SaveProblem"/> says why it is not saved, and <see cref="RetrySaving"/> writes it later.
/// Writes that must all happen or none (a purchase) go in a transaction, which is undone unless committed.
/// </remarks>
public interface IKeyValueStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Whether the key holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>The kind of value the key holds, or null when it holds none.</summary>
    ValueKind? KindOf(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Starts a batch: the writes until it is disposed reach the disk in one transaction. Batches nest;
    /// only the outermost one writes. Disposing commits: the point is that a crash never leaves half of the
    /// writes behind. Writes that must not stay when something fails half way go in a transaction.
    /// </summary>
    IDisposable BeginBatch();

    /// <summary>
    /// Starts a transaction: a batch whose writes are kept only if <see cref="IStoreTransaction.Commit"/> is
    /// called before it is disposed. Disposed without it (an exception on the way), every write made inside
    /// is undone: reads see the values from before, and none of it reaches the disk. Nests with batches and
    /// transactions; an inner one that commits is still undone with an outer one that does not.
    /// </summary>
    IStoreTransaction BeginTransaction();

    /// <summary>Why writes of this session are not on disk (in words for the player), or null when everything written is saved.</summary>
    string? SaveProblem { get; }

    /// <summary>Raised when <see cref="SaveProblem"/> changes (main thread).</summary>
    event Action? SaveProblemChanged;

    /// <summary>Tries again to save the writes a problem held back; does nothing when none are held.</summary>
    void RetrySaving();
}

/// <summary>The kind of value a key holds; stored as its number, so the numbers never change.</summary>
public enum ValueKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>A transaction of a store: its writes stay only when it is committed before it is disposed.</summary>
public interface IStoreTransaction : IDisposable
{
    /// <summary>Keeps the writes made inside; they reach the disk when the outermost batch or transaction ends.</summary>
    void Commit();
}

/// <summary>Counts the nesting of batches and transactions and tells when the outermost one ends.</summary>
internal sealed class BatchDepth
{
    private int depth;

    public bool Active => depth > 0;

    /// <summary>A batch handle; <paramref name="outermostEnded"/> runs when the last open batch is disposed.</summary>
    public IDisposable Begin(Action outermostEnded) => BeginTransaction(undo: null, outermostEnded);

    /// <summary>A transaction handle: <paramref name="undo"/> runs when it is disposed uncommitted, before the batch ends.</summary>
    public IStoreTransaction BeginTransaction(Action? undo, Action outermostEnded)
    {
        depth++;
        return new Handle(this, undo, outermostEnded);
    }

    private sealed class Handle(BatchDepth owner, Action? undo, Action outermostEnded) : IStoreTransaction
    {
        private bool disposed, committed;

        public void Commit()
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            committed = true;
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!committed) undo?.Invoke();
            if (--owner.depth == 0) outermostEnded();
        }
    }
}
