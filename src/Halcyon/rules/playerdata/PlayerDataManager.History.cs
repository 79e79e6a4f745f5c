using System.Text.Json;
using Halcyon.PlayerData;

namespace Halcyon.Tovo;

public sealed partial class PlayerDataManager
{
    /// <summary>Prefix of the key holding a song's score history, a JSON list of <see cref="PlayRecord"/> rows, oldest first.</summary>
    public const string HistoryPrefix = "Play_history_";

    /// <summary>Raised after a song's history is written, with the song's identifier.</summary>
    public event Action<string>? OnChangePlayHistory;

    /// <summary>
    /// The song's score history, oldest first. A row that cannot be read is left out and its text kept
    /// under <see cref="CorruptPrefix"/> + key, as damaged records are; so is a history that is no list.
    /// </summary>
    public List<PlayRecord> GetPlayHistory(string songID)
    {
        string key = HistoryPrefix + songID;
        var rows = new List<PlayRecord>();
        switch (Store.KindOf(key))
        {
            case null:
                return rows;
            case Engine.Storage.ValueKind.Int:
                KeepAside(key, Store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture), "it holds a number, not a list of plays");
                return rows;
            case Engine.Storage.ValueKind.Float:
                KeepAside(key, Store.GetFloat(key).ToString("R", System.Globalization.CultureInfo.InvariantCulture), "it holds a number, not a list of plays");
                return rows;
        }
        string text = Store.GetString(key, "");
        if (text.Length == 0) return rows;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            KeepAside(key, text, $"not JSON ({ex.Message})");
            return rows;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                KeepAside(key, text, "not a list of plays");
                return rows;
            }
            foreach (var element in document.RootElement.EnumerateArray())
            {
                string row = element.GetRawText();
                var record = new PlayRecord();
                string? damage = element.ValueKind == JsonValueKind.Object
                    ? StoredRecord.Fill(record, row, PlayerDataJson.Records.PlayRecord)
                    : $"a row is {element.ValueKind}, not a play";
                if (damage == null && record.PlayedAt.Length > 0) rows.Add(record);
                else KeepAside(key, row, damage ?? "a row has no date");
            }
        }
        return rows;
    }

    /// <summary>Writes the song's history (oldest first), then raises <see cref="OnChangePlayHistory"/>.</summary>
    public void SetPlayHistory(string songID, IReadOnlyList<PlayRecord> rows)
    {
        string key = HistoryPrefix + songID;
        using (Store.BeginBatch())
        {
            GetPlayHistory(songID); // keeps aside what the write would lose
            Store.SetString(key, JsonSerializer.Serialize(rows as List<PlayRecord> ?? [.. rows], PlayerDataJson.Records.ListPlayRecord));
        }
        OnChangePlayHistory?.Invoke(songID);
    }
}
