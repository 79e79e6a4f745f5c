using System.Text.Json;

namespace Halcyon.Utilities;

/// <summary>
/// Strict reading of the game's small JSON assets: every fault is an <see cref="InvalidDataException"/>
/// that names the file, the entry and the member, so a broken asset says what to mend.
/// </summary>
public sealed class AssetJson
{
    private AssetJson(string path) => Path = path;

    public string Path { get; }

    /// <summary>Parses the file and hands its root to <paramref name="read"/>.</summary>
    public static T Read<T>(string path, Func<AssetJson, JsonElement, T> read)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        using (doc) return read(new AssetJson(path), doc.RootElement);
    }

    public InvalidDataException Fail(string fault) => new($"{Path}: {fault}");

    /// <summary>A whole number of at least <paramref name="min"/>; <paramref name="fallback"/> when the member is absent and one is given.</summary>
    public int Int(JsonElement e, string member, string where, int min = int.MinValue, int? fallback = null)
    {
        if (!e.TryGetProperty(member, out var v))
            return fallback ?? throw Fail($"{where} has no \"{member}\"");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw Fail($"{where}: \"{member}\" is not a whole number");
        if (n < min) throw Fail($"{where}: \"{member}\" is {n}, below {min}");
        return n;
    }

    /// <summary>A value of <typeparamref name="T"/> written by its name (case as declared).</summary>
    public T Enum<T>(JsonElement e, string member, string where) where T : struct, System.Enum
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String)
            throw Fail($"{where} has no \"{member}\" name");
        string name = v.GetString()!;
        if (System.Enum.TryParse(name, ignoreCase: false, out T value) && System.Enum.IsDefined(value))
            return value;
        throw Fail($"{where}: \"{member}\" is \"{name}\", not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>The array under <paramref name="member"/>; an error when it is absent or not an array.</summary>
    public JsonElement.ArrayEnumerator Array(JsonElement e, string member, string where)
    {
        if (!e.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.Array)
            throw Fail($"{where} has no \"{member}\" list");
        return v.EnumerateArray();
    }
}
