using Engine.Diagnostics;

namespace Halcyon.Catalogue;

/// <summary>
/// Hears changes under the song folders (a file or folder added, written, renamed or removed) and says when
/// they have settled, so the folders are read again once a copy is done rather than at every block of it;
/// it names the songs (the entries directly in a song folder) whose files changed, so only those are stamped again.
/// A folder that does not exist yet, or a watcher the system refuses, is covered by the library's periodic look.
/// </summary>
internal sealed class UserSongWatcher : IDisposable
{
    private readonly List<FileSystemWatcher> watchers = new();
    private readonly Lock gate = new();
    private readonly Func<double> clock;
    private readonly List<string> watched = new();
    private HashSet<string> changed = new(StringComparer.Ordinal);
    // The watcher lost events: any song may have changed.
    private bool lost;
    private bool heard;
    private double lastHeard;

    /// <param name="clock">Seconds of real time (the files change in real time).</param>
    public UserSongWatcher(IEnumerable<string> roots, Func<double> clock)
    {
        this.clock = clock;
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var w = new FileSystemWatcher(root)
                {
                    IncludeSubdirectories = true,
                    NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
                };
                w.Created += OnChange;
                w.Changed += OnChange;
                w.Deleted += OnChange;
                w.Renamed += (_, e) => Hear(e.OldFullPath, e.FullPath);
                w.Error += (_, e) => { Log.Warning($"User songs: the watcher of {root} lost track ({e.GetException().Message}); the folders are looked at again"); Lose(); };
                w.EnableRaisingEvents = true;
                watchers.Add(w);
                watched.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)));
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                Log.Warning($"User songs: {root} cannot be watched ({e.Message}); it is looked at every {UserSongLibrary.LookEvery:0} s");
            }
        }
        // What changed while the watchers were being set up is not heard: one look once they are, as after any change.
        Hear();
    }

    private void OnChange(object sender, FileSystemEventArgs e) => Hear(e.FullPath);

    /// <summary>Notes a change of the song that holds each path (the watcher's threads).</summary>
    private void Hear(params string[] paths)
    {
        lock (gate)
        {
            foreach (var path in paths)
                if (SongOf(path) is { } song) changed.Add(song);
        }
        Hear();
    }

    /// <summary>The entry directly in a song folder that holds <paramref name="path"/>, or null for a root itself.</summary>
    private string? SongOf(string path)
    {
        foreach (var root in watched)
        {
            if (path.Length <= root.Length + 1 || !path.StartsWith(root, StringComparison.Ordinal) || path[root.Length] != Path.DirectorySeparatorChar) continue;
            int end = path.IndexOf(Path.DirectorySeparatorChar, root.Length + 1);
            return end < 0 ? path : path[..end];
        }
        return null;
    }

    private void Lose()
    {
        lock (gate) lost = true;
        Hear();
    }

    /// <summary>
    /// The songs whose files changed since the last call (their folders or files, as the look finds them), or null
    /// when the watcher lost track and any may have; forgets them.
    /// </summary>
    public IReadOnlySet<string>? TakeChanged()
    {
        lock (gate)
        {
            var taken = lost ? null : changed;
            changed = new HashSet<string>(StringComparer.Ordinal);
            lost = false;
            return taken;
        }
    }

    /// <summary>Whether a change was heard since the last <see cref="Clear"/>.</summary>
    public bool Heard
    {
        get { lock (gate) return heard; }
    }

    /// <summary>Notes a change now (the watcher's threads).</summary>
    private void Hear()
    {
        lock (gate)
        {
            heard = true;
            lastHeard = clock();
        }
    }

    /// <summary>Whether a change was heard and nothing more for <paramref name="settle"/> seconds of real time.</summary>
    public bool SettledSince(double now, double settle)
    {
        lock (gate) return heard && now - lastHeard >= settle;
    }

    /// <summary>Forgets the changes heard: the folders are about to be read.</summary>
    public void Clear()
    {
        lock (gate) heard = false;
    }

    public void Dispose()
    {
        foreach (var w in watchers) w.Dispose();
        watchers.Clear();
    }
}
