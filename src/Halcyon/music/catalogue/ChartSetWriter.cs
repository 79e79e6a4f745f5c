using System.Text.Json;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;

namespace Halcyon.Catalogue;

/// <summary>
/// Writes the charts made from a music file as a song folder a player can edit: song.json (title, artist,
/// opponent, time offset, the tempo found), easy.json, normal.json, hard.json and the music copied as
/// instrumental.*. The folder then loads as a song with charts written by hand. A folder that already
/// holds charts or a song.json is left as it is.
/// </summary>
public static class ChartSetWriter
{
    /// <summary>Analyses <paramref name="music"/> and writes the folder <paramref name="folder"/>; <see cref="UserSongException"/> says why it cannot.</summary>
    public static AutoChartResult Write(string music, string folder, IChartMaker maker, IReadOnlyList<string> opponents,
        Action<double>? progress = null, CancellationToken cancel = default)
    {
        music = Path.GetFullPath(music);
        folder = Path.GetFullPath(folder);
        if (!UserSongScan.IsMusic(music)) throw new UserSongException($"{music}: not a music file ({string.Join(", ", UserSongs.AudioExtensions)})");
        if (UserSongs.LengthRefusal(music) is { } refusal) throw new UserSongException(refusal);
        if (File.Exists(folder)) throw new UserSongException($"{folder}: is a file, not a folder");
        if (Directory.Exists(folder) && (UserSongs.HasCharts(folder) || File.Exists(Path.Combine(folder, "song.json"))))
            throw new UserSongException($"{folder}: already holds a song's charts; choose a new or empty folder");

        string id = Path.GetFileName(folder);
        AutoChartResult charts;
        try
        {
            var audio = UserSongs.DecodeMusic(new[] { music }, cancel);
            charts = maker.Make(audio, id, progress ?? (_ => { }), cancel);
        }
        catch (InvalidDataException e)
        {
            throw new UserSongException(e.Message);
        }
        catch (AnalysisException e)
        {
            throw new UserSongException($"{music}: {e.Message}");
        }
        if (UserSongs.ChartsRefusal(charts) is { } why) throw new UserSongException($"{music}: {why}");

        var tags = AudioTags.Read(music);
        var fromName = AudioTags.FromFileName(music);
        Directory.CreateDirectory(folder);
        string copy = Path.Combine(folder, "instrumental" + Path.GetExtension(music).ToLowerInvariant());
        if (!string.Equals(copy, music, StringComparison.Ordinal)) File.Copy(music, copy, overwrite: true);
        for (int i = 0; i < UserSongs.ChartFiles.Length; i++)
            File.WriteAllText(Path.Combine(folder, UserSongs.ChartFiles[i]), ChartText.Write(charts.Charts[(Difficult)i]));
        var info = new Dictionary<string, object?>
        {
            ["title"] = tags.Title ?? fromName.Title,
            ["artist"] = tags.Artist ?? fromName.Artist,
            ["opponent"] = UserSongLibrary.OpponentFor(id, opponents),
            ["timeOffset"] = charts.TimeOffsetMs,
            ["tempo"] = Math.Round(charts.Tempo, 3),
        };
        // song.json last: a folder is a song only once its charts are all there.
        File.WriteAllText(Path.Combine(folder, "song.json"), JsonSerializer.Serialize(info, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return charts;
    }
}
