using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Halcyon.PlayerData;

namespace Halcyon.Tovo;

/// <summary>
/// The stored JSON of the player records: public fields, in declaration order, unindented, with
/// non-ASCII text (song names) kept as written rather than escaped.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(PlayerSongData))]
[JsonSerializable(typeof(DailyRewardData))]
[JsonSerializable(typeof(HotAndNewSongData))]
[JsonSerializable(typeof(PlayRecord))]
[JsonSerializable(typeof(List<PlayRecord>))]
internal sealed partial class PlayerDataJson : JsonSerializerContext
{
    public static PlayerDataJson Records { get; } = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}

/// <summary>Reads a stored record member by member, so one damaged member does not cost the others.</summary>
internal static class StoredRecord
{
    /// <summary>
    /// Sets the members of <paramref name="record"/> that <paramref name="text"/> holds readably and
    /// returns what was damaged, or null when everything read. Members the text lacks keep their
    /// values, as do damaged ones; members it has that the record does not know are ignored.
    /// </summary>
    public static string? Fill<T>(T record, string text, JsonTypeInfo<T> info) where T : class
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return $"not JSON ({ex.Message})";
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return $"not a record but {document.RootElement.ValueKind}";
            var damaged = new List<string>();
            foreach (JsonPropertyInfo member in info.Properties)
            {
                if (member.Set is not { } set || !document.RootElement.TryGetProperty(member.Name, out JsonElement value))
                    continue;
                object? read;
                try
                {
                    read = value.Deserialize(info.Options.GetTypeInfo(member.PropertyType));
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException)
                {
                    damaged.Add(member.Name);
                    continue;
                }
                if (read is null && member.PropertyType.IsValueType)
                    damaged.Add(member.Name);
                else
                    set(record, read);
            }
            return damaged.Count == 0 ? null : $"damaged {string.Join(", ", damaged)}";
        }
    }
}
