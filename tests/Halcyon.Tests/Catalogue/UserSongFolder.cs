using Halcyon.Music;

namespace Halcyon.Tests.Catalogue;

/// <summary>Writes user song folders: song.json, three small charts and a song's length of quiet WAV audio.</summary>
internal static class UserSongFolder
{
    public const string Chart = """
        {"song": {"song": "probe", "speed": 1.2, "notes": [
          {"mustHitSection": true, "sectionNotes": [[0, 0, 0], [500, 5, 0], [900, 2, 300]]},
          {"mustHitSection": false, "sectionNotes": [[1500, 1, 0], [1800, 6, 0]]}
        ]}}
        """;

    // Just over the shortest song, at a low rate, so a folder stays small.
    public const int AudioRate = 8000, AudioSeconds = 21;

    /// <summary>A usable song folder <paramref name="name"/> under <paramref name="root"/>; returns its path.</summary>
    public static string Write(string root, string name, string opponent = "marlo", bool vocals = false)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "song.json"), $$"""{"opponent": "{{opponent}}", "timeOffset": 12.5}""");
        foreach (string chart in new[] { "easy.json", "normal.json", "hard.json" })
            File.WriteAllText(Path.Combine(folder, chart), Chart);
        WavFile.Write(Path.Combine(folder, vocals ? "vocals.wav" : "instrumental.wav"), new float[AudioRate * AudioSeconds], AudioRate, 1);
        return folder;
    }

    /// <summary>A chart whose first note is <paramref name="note"/>.</summary>
    public static string ChartWithNote(string note) =>
        $$$"""{"song": {"notes": [{"mustHitSection": true, "sectionNotes": [{{{note}}}]}]}}""";
}
