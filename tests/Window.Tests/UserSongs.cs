namespace Window.Tests;

/// <summary>Songs of the data folder written by the tests: a chart of player notes on every difficulty and a quiet track.</summary>
internal static class UserSongs
{
    /// <summary>Writes song <paramref name="id"/>: player notes at the given (ms, lane), the chart's <paramref name="speed"/>, <paramref name="seconds"/> of silence.</summary>
    public static void Write(string dataDir, string id, IEnumerable<(int ms, int lane)> notes, int seconds, float speed = 1)
    {
        string folder = Path.Combine(dataDir, "songs", id);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "song.json"), $$"""{"title": "{{id}}", "opponent": "marlo", "timeOffset": 0}""");
        var sectionNotes = string.Join(", ", notes.Select(n => $"[{n.ms}, {n.lane}, 0]"));
        string chart = $$$"""{"song": {"song": "{{{id}}}", "speed": {{{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}, "notes": [{"mustHitSection": true, "sectionNotes": [{{{sectionNotes}}}]}]}}""";
        foreach (var name in new[] { "easy.json", "normal.json", "hard.json" })
            File.WriteAllText(Path.Combine(folder, name), chart);
        WriteSilentWav(Path.Combine(folder, "instrumental.wav"), seconds);
    }

    private static void WriteSilentWav(string path, int seconds)
    {
        const int rate = 22050;
        int bytes = rate * seconds * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVEfmt "u8);
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes); w.Write(new byte[bytes]);
    }
}
