using System.Text.Json;

namespace Halcyon.Tests.Services;

/// <summary>One line of the analytics files, as a reader of them sees it.</summary>
public sealed record LoggedEvent(string Source, string Kind, string Name, JsonElement Line)
{
    public string? Text(string parameter) =>
        Line.TryGetProperty("params", out var p) && p.TryGetProperty(parameter, out var v) ? v.ToString() : null;
}

/// <summary>Reads back what the analytics service wrote into a data folder.</summary>
public static class AnalyticsFile
{
    public static List<LoggedEvent> Read(string dataDir)
    {
        var folder = Path.Combine(dataDir, ServiceLayer.AnalyticsFolder);
        var list = new List<LoggedEvent>();
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.GetFiles(folder, "events-*.jsonl").Order())
            foreach (var line in File.ReadAllLines(file))
            {
                var json = JsonDocument.Parse(line).RootElement.Clone();
                list.Add(new LoggedEvent(json.GetProperty("source").GetString()!, json.GetProperty("kind").GetString()!,
                    json.GetProperty("name").GetString()!, json));
            }
        return list;
    }

    /// <summary>Names of the analytics events (not user properties, not attribution), in their order.</summary>
    public static List<string> EventNames(string dataDir) =>
        Read(dataDir).Where(e => e.Kind == "event" && e.Source == "analytics").Select(e => e.Name).ToList();
}
