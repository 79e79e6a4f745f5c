/*
 * Loads the song catalogue and checks it against the folders on disk in both directions. `Load`
 * parses the index, walks categories and songs in file order, reads each song's description and
 * compares its category with the one it is listed under. It then scans the directory for songs the
 * index leaves out. The first broken rule ends the load with a `SongDescriptionException`, so a
 * caller never receives a partial catalogue.
 */
using System.Text.Json;
using Halcyon.Database;

namespace Halcyon.Music;

/// <summary>A catalogue song folder: identifier, folder and description.</summary>
public sealed record CatalogueSong(string Id, string Folder, SongDescription Description)
{
    /// <summary>The chart file of a difficulty in the song's folder.</summary>
    public string ChartPath(Difficult diff) => Path.Combine(Folder, CatalogueIndex.ChartFile(diff));
}

/// <summary>An authored category with its songs in display order.</summary>
public sealed record CatalogueCategory(string Name, IReadOnlyList<CatalogueSong> Songs);

/// <summary>
/// Reads <c>assets/songs/catalogue.json</c>: the authored categories in display order, each listing
/// song folders in order. Every listed folder must hold a song.json naming the same category, and no
/// song is listed twice.
/// </summary>
public static class CatalogueIndex
{
    public const string FileName = "catalogue.json";

    /// <summary>
    /// Any value other than EASY and NORMAL maps to the hard chart.
    /// </summary>
    public static string ChartFile(Difficult diff) => diff switch
    {
        Difficult.EASY => "easy.json",
        Difficult.NORMAL => "normal.json",
        _ => "hard.json",
    };

    public static IReadOnlyList<CatalogueCategory> Load(string songsDir)
    {
        string path = Path.Combine(songsDir, FileName);
        JsonDocument doc;
        // Read and parse failures become the same exception type as the content checks below, with
        // the path in front.
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new SongDescriptionException($"{path}: {e.Message}");
        }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("categories", out var cats) || cats.ValueKind != JsonValueKind.Array)
                throw new SongDescriptionException($"{path}: expected a member \"categories\" holding an array");
            // Shared by all categories, so a song repeated under a different category is caught
            // too. Ordinal comparison makes ids that differ only in case distinct.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var result = new List<CatalogueCategory>();
            foreach (var c in cats.EnumerateArray())
            {
                // A missing or non-string name becomes empty, so the next check rejects both along
                // with a name that really is empty.
                string name = c.TryGetProperty("category", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (name.Length == 0) throw new SongDescriptionException($"{path}: a category has no name");
                if (result.Any(r => r.Name == name)) throw new SongDescriptionException($"{path}: category \"{name}\" is listed twice");
                if (!c.TryGetProperty("songs", out var ids) || ids.ValueKind != JsonValueKind.Array)
                    throw new SongDescriptionException($"{path}: category \"{name}\" has no song list");
                var songs = new List<CatalogueSong>();
                foreach (var idEl in ids.EnumerateArray())
                {
                    string id = idEl.GetString() ?? "";
                    // `Add` returns false for an id already present, which makes this both the
                    // duplicate test and the record used by the final scan.
                    if (!seen.Add(id)) throw new SongDescriptionException($"{path}: song \"{id}\" is listed twice");
                    string folder = Path.Combine(songsDir, id);
                    var d = SongDescription.Load(Path.Combine(folder, "song.json"));
                    // An exact, case-sensitive match.
                    if (d.Category != name)
                        throw new SongDescriptionException($"{folder}/song.json: category \"{d.Category}\" but listed under \"{name}\"");
                    songs.Add(new CatalogueSong(id, folder, d));
                }
                result.Add(new CatalogueCategory(name, songs));
            }
            // Must run after the loop, when `seen` holds every listed id; earlier, songs of later
            // categories would be reported as unlisted. Only direct subfolders are looked at, and
            // those without a song.json are ignored.
            foreach (string dir in Directory.GetDirectories(songsDir))
                if (File.Exists(Path.Combine(dir, "song.json")) && !seen.Contains(Path.GetFileName(dir)))
                    throw new SongDescriptionException($"{dir}: has a song.json but is not listed in {FileName}");
            return result;
        }
    }
}
