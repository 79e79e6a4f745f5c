using System.Text.Json;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;

namespace Halcyon.Catalogue.Import;

/// <summary>
/// Writes a song read from charts of other formats as the game's own song folder, for editing by hand:
/// song.json (title, artist, opponent, tempo, preview, the difficulties made here), easy.json, normal.json,
/// hard.json and the music as instrumental.*. Difficulties no chart fits are made by the chart maker.
/// </summary>
public static class ImportedSongWriter
{
    /// <summary>
    /// Imports <paramref name="source"/> (an archive, a chart file or a folder of them) into the new or empty
    /// folder <paramref name="folder"/>; <see cref="UserSongException"/> says why it cannot.
    /// </summary>
    public static ImportedSong Write(string source, string folder, IChartMaker? maker, IReadOnlyList<string> opponents,
        Action<double>? progress = null, CancellationToken cancel = default)
    {
        source = Path.GetFullPath(source);
        folder = Path.GetFullPath(folder);
        if (File.Exists(folder)) throw new UserSongException($"{folder}: is a file, not a folder");
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
            throw new UserSongException($"{folder}: is not empty; choose a new or empty folder");
        string id = Path.GetFileName(folder);
        string unpack = Path.Combine(folder, ".unpacking");
        bool created = !Directory.Exists(folder), written = false;
        try
        {
            Directory.CreateDirectory(folder);
            var song = Read(source, id, unpack);
            var charts = new Dictionary<Difficult, SongJson>(song.Charts);
            if (song.Missing.Count > 0)
            {
                if (maker == null) throw new UserSongException($"{source}: {string.Join(", ", song.Missing)} must be made from the music, which this build cannot do");
                AutoChartResult made;
                try
                {
                    made = maker.Make(UserSongs.DecodeMusic(new[] { song.Audio }, cancel), id, progress ?? (_ => { }), cancel);
                }
                catch (InvalidDataException e) { throw new UserSongException(e.Message); }
                catch (AnalysisException e) { throw new UserSongException($"{song.Audio}: {e.Message}"); }
                if (UserSongs.ChartsRefusal(made) is { } why) throw new UserSongException($"{song.Audio}: {why}");
                if (made.TimeOffsetMs != 0) throw new UserSongException($"{song.Audio}: the charts made need a time offset the read charts do not have");
                foreach (var diff in song.Missing) charts[diff] = made.Charts[diff];
            }
            string music = Path.Combine(folder, "instrumental" + Path.GetExtension(song.Audio).ToLowerInvariant());
            if (song.Audio.StartsWith(unpack, StringComparison.Ordinal)) File.Move(song.Audio, music);
            else File.Copy(song.Audio, music);
            for (int i = 0; i < UserSongs.ChartFiles.Length; i++)
                File.WriteAllText(Path.Combine(folder, UserSongs.ChartFiles[i]), ChartText.Write(charts[(Difficult)i]));
            var info = new Dictionary<string, object?>
            {
                ["title"] = song.Tags.Title ?? id,
                ["artist"] = song.Tags.Artist,
                ["opponent"] = UserSongLibrary.OpponentFor(id, opponents),
                ["timeOffset"] = 0,
                ["tempo"] = Math.Round(song.Tempo, 3),
                ["previewMs"] = song.PreviewMs,
                ["charts"] = song.ChartNames.OrderBy(c => c.Key).ToDictionary(c => c.Key.ToString(), c => c.Value),
                ["madeHere"] = song.Missing.Select(d => d.ToString()).ToArray(),
            };
            // song.json last: a folder is a song only once its charts are all there.
            File.WriteAllText(Path.Combine(folder, "song.json"), JsonSerializer.Serialize(info, new JsonSerializerOptions { WriteIndented = true }) + "\n");
            written = true;
            return song;
        }
        catch (ChartImportException e)
        {
            throw new UserSongException(e.Message);
        }
        finally
        {
            // A folder made for an import that failed goes again; one the player gave stays as it was.
            if (!written && created && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            else if (Directory.Exists(unpack)) Directory.Delete(unpack, recursive: true);
        }
    }

    private static ImportedSong Read(string source, string id, string unpack)
    {
        if (Directory.Exists(source)) return ChartImport.ReadFolder(source, id);
        if (!File.Exists(source)) throw new ChartImportException($"{source}: no such file");
        if (ChartImport.IsArchive(source)) return ChartImport.ReadArchive(source, "import", unpack, id);
        if (ChartImport.IsChartFile(source)) return ChartImport.ReadFolder(Path.GetDirectoryName(source)!, id, only: Path.GetFileName(source));
        throw new ChartImportException($"{source}: is neither a chart ({string.Join(", ", ChartImport.ChartExtensions)}) nor an archive of them ({string.Join(", ", ChartArchive.Extensions)})");
    }
}
