using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Gives memory the collector holds but no longer uses back to the system at a moment where a short
/// pause is not seen (the end of loading, before a song counts in). Large arrays that were only needed
/// once (atlas pages before upload, decoded audio) leave their memory committed after they are
/// collected; only a full, compacting collection that decommits returns it. Any thread: every thread
/// of the game stands still while it runs (tens of milliseconds).
/// </summary>
public static class MemoryRelease
{
    /// <summary>Collects everything, compacts and decommits; logs what it gave back and how long it took.</summary>
    public static void Now(string moment)
    {
        long before = Environment.WorkingSet;
        var watch = Stopwatch.StartNew();
        // The picture renderer's own caches (fonts, paths, images of the drawings) are only needed while drawing.
        SkiaSharp.SKGraphics.PurgeAllCaches();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        watch.Stop();
        long after = Environment.WorkingSet;
        Log.Info($"Memory given back {moment}: resident {before / 1048576.0:F0} MB -> {after / 1048576.0:F0} MB " +
                 $"({GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F0} MB in use by the collector), in {watch.Elapsed.TotalMilliseconds:F0} ms.");
    }
}
