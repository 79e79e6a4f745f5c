namespace Engine.Storage;

/// <summary>
/// Persistent map from text keys to one integer, float or text value each. Every write is durable
/// when the call returns; there is no save step. A key holds exactly one value: writing it with
/// another kind replaces the old value, and reading a key as a kind it does not hold gives the
/// default. Main thread only.
/// </summary>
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

    void DeleteKey(string key);

    void DeleteAll();
}

/// <summary>The kind of value a key holds; stored as its number, so the numbers never change.</summary>
internal enum ValueKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}
