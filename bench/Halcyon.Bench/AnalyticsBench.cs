using System.Diagnostics;
using Engine.Storage;
using Halcyon.Services;

/// <summary>
/// The analytics files at their worst: the first event after a 100 MB file of today with no line break
/// (the torn line is cut at open), and the uploader's ticks over a 50 MB file of a past day that ends in
/// no whole line (read once, then counted as sent).
/// </summary>
static class AnalyticsBench
{
    public static void Run(string data)
    {
        string folder = Path.Combine(data, "analytics-bench");
        Directory.CreateDirectory(folder);
        try
        {
            var clock = new FixedClock(new DateTime(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc));
            Fill(Path.Combine(folder, AnalyticsLog.FileName(clock.UtcNow)), 100 << 20);
            var watch = Stopwatch.StartNew();
            using (var log = new AnalyticsLog(folder, new MemoryKeyValueStore(), clock))
            {
                log.SetCollectionEnabled(true);
                log.LogEvent("bench");
            }
            Console.WriteLine($"analytics: first event after a 100 MB file with no line break: {watch.Elapsed.TotalMilliseconds:F1} ms");

            string old = Path.Combine(folder, "old");
            Directory.CreateDirectory(old);
            Fill(Path.Combine(old, AnalyticsLog.FileName(clock.UtcNow.AddDays(-3))), 50 << 20);
            using var uploader = new AnalyticsUploader(old, clock);
            var endpoint = new Uri("http://127.0.0.1:9/events");
            var ticks = new List<double>();
            for (int i = 0; i < 10; i++)
            {
                watch.Restart();
                uploader.SendBatch(endpoint).GetAwaiter().GetResult();
                ticks.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  uploader over a 50 MB past day's file with no whole line: first batch {ticks[0]:F1} ms, the next nine at most {ticks.Skip(1).Max():F2} ms; the file counts as sent: {!uploader.HasPending()}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Fill(string path, int bytes)
    {
        var block = new byte[1 << 20];
        Array.Fill(block, (byte)'x');
        using var file = File.Create(path);
        for (int written = 0; written < bytes; written += block.Length) file.Write(block);
    }

    private sealed class FixedClock(DateTime utc) : Halcyon.Utilities.IWallClock
    {
        public DateTime UtcNow => utc;
        public DateTime Now => utc;
    }
}
