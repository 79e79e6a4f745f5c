namespace Engine.Storage;

/// <summary>A key-value store that lives in memory only, with the same rules as the SQLite one; for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly BatchDepth batches = new();

    /// <summary>Number of keys held.</summary>
    public int Count => entries.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, ValueKind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, ValueKind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, ValueKind.Text, out var e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(ValueKind.Text, 0, 0f, value));
    }

    public bool HasKey(string key) => entries.ContainsKey(Checked(key));

    public ValueKind? KindOf(string key) => entries.TryGetValue(Checked(key), out var e) ? e.Kind : null;

    /// <summary>Memory has no disk to reach, so a batch changes nothing here.</summary>
    public IDisposable BeginBatch() => batches.Begin(static () => { });

    /// <summary>Undone by putting back a copy of every entry taken when it began.</summary>
    public IStoreTransaction BeginTransaction()
    {
        var before = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
        return batches.BeginTransaction(() =>
        {
            entries.Clear();
            foreach (var (key, entry) in before) entries[key] = entry;
        }, static () => { });
    }

    /// <summary>Always null: memory never refuses a write.</summary>
    public string? SaveProblem => null;

    public event Action? SaveProblemChanged { add { } remove { } }

    public void RetrySaving() { }

    public void DeleteKey(string key) => entries.Remove(Checked(key));

    public void DeleteAll() => entries.Clear();

    private bool TryGet(string key, ValueKind kind, out Entry entry) =>
        entries.TryGetValue(Checked(key), out entry) && entry.Kind == kind;

    private void Put(string key, Entry entry) => entries[Checked(key)] = entry;

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);
}
