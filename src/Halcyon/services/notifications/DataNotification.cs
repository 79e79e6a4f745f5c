// Names follow the notification data's own vocabulary.
#pragma warning disable IDE1006

using System.Text.Json;

/// <summary>Which set of reminder texts.</summary>
public enum TypeNoti { None = 0, Spin = 1, Open_App = 2 }

/// <summary>One set of reminder texts; title and body are drawn independently.</summary>
public sealed class DataNoti
{
    public List<string> ListTitles { get; set; } = new();
    public List<string> ListContents { get; set; } = new();

    public bool IsUsable => ListTitles.Count > 0 && ListContents.Count > 0;
}

/// <summary>The reminder texts of the game, by kind (the catalogue's notifications.json).</summary>
public sealed class DataNotification
{
    public Dictionary<TypeNoti, DataNoti> DictDataNoti { get; } = new();

    public const string AssetPath = "notifications/notifications.json";

    /// <summary>Reads the texts; a missing or broken file gives a clear message and no texts.</summary>
    public static DataNotification Load(string assetsDir, out string? problem)
    {
        var data = new DataNotification();
        problem = null;
        var path = Path.Combine(assetsDir, AssetPath);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<TypeNoti>(entry.Name, out var type) || type == TypeNoti.None) continue;
                var set = entry.Value.Deserialize<DataNoti>() ?? new DataNoti();
                set.ListTitles.RemoveAll(string.IsNullOrWhiteSpace);
                set.ListContents.RemoveAll(string.IsNullOrWhiteSpace);
                data.DictDataNoti[type] = set;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = $"the reminder texts {path} could not be read: {e.Message}";
        }
        return data;
    }

    /// <summary>The open-app reminder's texts: its own set, else the lucky wheel's.</summary>
    public DataNoti? OpenAppTexts() =>
        DictDataNoti.GetValueOrDefault(TypeNoti.Open_App) is { IsUsable: true } own ? own
        : DictDataNoti.GetValueOrDefault(TypeNoti.Spin) is { IsUsable: true } spin ? spin : null;
}
