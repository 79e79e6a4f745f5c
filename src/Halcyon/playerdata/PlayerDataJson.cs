using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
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
internal sealed partial class PlayerDataJson : JsonSerializerContext
{
    public static PlayerDataJson Records { get; } = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
