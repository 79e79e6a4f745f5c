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
    /// only the outermost one writes. Disposing commits (there is no rollback: the point is that a crash
    /// never leaves half of the writes behind).
    /// </summary>
    IDisposable BeginBatch();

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

/// <summary>Counts the nesting of batches and tells when the outermost one ends.</summary>
internal sealed class BatchDepth
{
    private int depth;

    public bool Active => depth > 0;

    /// <summary>A batch handle; <paramref name="outermostEnded"/> runs when the last open batch is disposed.</summary>
    public IDisposable Begin(Action outermostEnded)
    {
        depth++;
        return new Handle(this, outermostEnded);
    }

    private sealed class Handle(BatchDepth owner, Action outermostEnded) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (--owner.depth == 0) outermostEnded();
        }
    }
}
