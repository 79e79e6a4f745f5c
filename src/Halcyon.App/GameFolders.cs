using Engine.Diagnostics;

namespace Halcyon.App;

/// <summary>
/// Where the game keeps its files: the data folder (the save, the logs, songs of one's own) and the cache
/// (rendered songs, pictures, charts made from music, up to a gigabyte that backups need not carry). By
/// the XDG rules, unless <c>--data-dir</c> names one folder that keeps everything, the cache included.
/// Caches of older versions lived in the data folder's cache/; <see cref="OldCache"/> names it until it has moved.
/// </summary>
internal sealed record GameFolders(string Data, string Cache, string? OldCache)
{
    public static GameFolders Choose(string? dataDirOption, Func<string, string?> environment, string home)
    {
        if (dataDirOption != null)
        {
            string data = Path.GetFullPath(dataDirOption);
            return new GameFolders(data, Path.Combine(data, "cache"), null);
        }
        string xdgData = Xdg(environment, "XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        string dataDir = Path.Combine(xdgData, "halcyon");
        return new GameFolders(dataDir, Path.Combine(Xdg(environment, "XDG_CACHE_HOME", Path.Combine(home, ".cache")), "halcyon"),
            Path.Combine(dataDir, "cache"));
    }

    /// <summary>The folder an XDG variable names; a relative one is not to be used (the XDG rules), so it counts as unset.</summary>
    private static string Xdg(Func<string, string?> environment, string variable, string fallback)
    {
        var value = environment(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }

    /// <summary>
    /// Moves what the old cache holds into the cache, once: entries the cache has already stay as they are,
    /// and the old folder goes. A move that fails leaves the rest where it was, to be made again when needed.
    /// </summary>
    public void MoveOldCache()
    {
        if (OldCache == null || !Directory.Exists(OldCache)) return;
        try
        {
            Directory.CreateDirectory(Cache);
            foreach (var entry in new DirectoryInfo(OldCache).EnumerateFileSystemInfos())
            {
                string target = Path.Combine(Cache, entry.Name);
                if (Path.Exists(target)) continue;
                Move(entry, target);
            }
            Directory.Delete(OldCache, recursive: true);
            Log.Info($"The cache moved from {OldCache} to {Cache}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache could not be moved from {OldCache} to {Cache} ({e.Message}); what is missing is made again when needed.");
        }
    }

    // A rename where both are on one file system, else a copy and a removal.
    private static void Move(FileSystemInfo entry, string target)
    {
        try
        {
            if (entry is DirectoryInfo) Directory.Move(entry.FullName, target);
            else File.Move(entry.FullName, target);
        }
        catch (IOException) when (Path.Exists(entry.FullName) && !Path.Exists(target))
        {
            if (entry is DirectoryInfo folder) CopyFolder(folder, target);
            else File.Copy(entry.FullName, target);
        }
    }

    private static void CopyFolder(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles()) file.CopyTo(Path.Combine(to, file.Name));
        foreach (var sub in from.EnumerateDirectories()) CopyFolder(sub, Path.Combine(to, sub.Name));
    }
}
