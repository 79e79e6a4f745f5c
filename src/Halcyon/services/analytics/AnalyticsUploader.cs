using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Halcyon.Utilities;

namespace Halcyon.Services;

/// <summary>
/// Sends the analytics files to the endpoint the remote values name, in batches of whole lines (NDJSON,
/// each line an event with its own id), oldest first. How far each file has been accepted is kept
/// beside the files and written (through a temporary file) only once the endpoint has answered 2xx, so
/// a batch that was not accepted is sent again after a failure or a restart and a batch that was is
/// never read again; an endpoint that fails is tried again after 2, 4, 8 ... 64 s. Started from the main
/// thread; only the request itself runs elsewhere.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    private static readonly Engine.Core.PerWorld<AnalyticsUploader> slot = new();

    public const string StateFileName = "upload-state.json";
    public const string EndpointKey = "analytics_endpoint";
    public const int MaxBatchLines = 200;
    public const string ContentType = "application/x-ndjson";

    private readonly string folder;
    private readonly IWallClock clock;
    private readonly HttpClient client;
    private Dictionary<string, long> accepted;
    private DateTime nextAttempt = DateTime.MinValue;
    private bool reportedFailure;

    public AnalyticsUploader(string folder, IWallClock? clock = null, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        this.folder = folder;
        this.clock = WallTime.Held(clock ?? SystemWallClock.Instance);
        client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        accepted = ReadState();
    }

    /// <summary>The uploader of the running game, or null.</summary>
    public static AnalyticsUploader? Current { get => slot.Value; set => slot.Value = value; }

    /// <summary>Failed attempts in a row.</summary>
    public int Failures { get; private set; }
    public bool Busy { get; private set; }
    /// <summary>The endpoint of the last <see cref="Tick"/>, or null.</summary>
    public Uri? Endpoint { get; private set; }

    /// <summary>Seconds before the next attempt after <paramref name="failures"/> failures in a row.</summary>
    public static double RetryDelay(int failures) => Math.Pow(2, Math.Clamp(failures, 1, 6));

    /// <summary>The endpoint the remote values name, when it is an http or https address.</summary>
    public static Uri? RemoteEndpoint()
    {
        var text = LumenRemoteConfig.GetStringConfig(EndpointKey, "");
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
    }

    /// <summary>Called from the frame loop: starts sending what waits when there is an endpoint and no back-off holds.</summary>
    public void Tick(Uri? endpoint)
    {
        Endpoint = endpoint;
        if (endpoint == null || Busy || clock.UtcNow < nextAttempt || !HasPending()) return;
        _ = SendAll(endpoint);
    }

    private async Task SendAll(Uri endpoint)
    {
        Busy = true;
        try
        {
            while (await SendBatch(endpoint) == BatchResult.Accepted) { }
        }
        finally { Busy = false; }
    }

    public enum BatchResult { Nothing, Accepted, Failed }

    /// <summary>Sends the oldest batch that waits; what came of it.</summary>
    public async Task<BatchResult> SendBatch(Uri endpoint)
    {
        if (NextBatch() is not { } batch) return BatchResult.Nothing;
        try
        {
            using var content = new ByteArrayContent(batch.Bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue(ContentType) { CharSet = "utf-8" };
            using var reply = await client.PostAsync(endpoint, content);
            if (!reply.IsSuccessStatusCode)
                throw new HttpRequestException($"the endpoint answered {(int)reply.StatusCode} {reply.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Failures++;
            nextAttempt = clock.UtcNow.AddSeconds(RetryDelay(Failures));
            if (!reportedFailure)
            {
                string why = e is TaskCanceledException ? $"no answer within {client.Timeout.TotalSeconds:0.#} s" : e.Message;
                Log.Warning($"Analytics: the upload to {endpoint} failed ({why}); the events stay on disk and are sent again later.");
            }
            reportedFailure = true;
            return BatchResult.Failed;
        }
        Failures = 0;
        reportedFailure = false;
        accepted[batch.File] = batch.End;
        SaveState();
        return BatchResult.Accepted;
    }

    /// <summary>At the end of a run: one more try to send what waits, bounded by the request time-out.</summary>
    public void Flush()
    {
        if (Endpoint is not { } endpoint || Busy) return;
        while (SendBatch(endpoint).GetAwaiter().GetResult() == BatchResult.Accepted) { }
    }

    private sealed record Batch(string File, long End, byte[] Bytes);

    private IEnumerable<string> Files() =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "events-*.jsonl").Select(Path.GetFileName).Order(StringComparer.Ordinal)! : [];

    public bool HasPending() => Files().Any(f => new FileInfo(Path.Combine(folder, f)) is var info && info.Length > AcceptedOf(f, info.Length));

    // How far a file was accepted; an offset the file cannot have (edited, or the file replaced) starts it over.
    private long AcceptedOf(string name, long length)
    {
        long from = accepted.GetValueOrDefault(name);
        if (from >= 0 && from <= length) return from;
        Log.Warning($"Analytics: {StateFileName} says {name} was sent up to byte {from}, outside its {length} bytes; it is sent again from its start.");
        accepted[name] = 0;
        return 0;
    }

    private Batch? NextBatch()
    {
        foreach (var name in Files())
        {
            using var stream = new FileStream(Path.Combine(folder, name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = stream.Length, from = AcceptedOf(name, length);
            if (length <= from) continue;
            stream.Seek(from, SeekOrigin.Begin);
            var buffer = new MemoryStream();
            var block = new byte[64 * 1024];
            int lines = 0, read;
            long end = from, position = from;
            // Whole lines only: one being written is left for the next batch.
            while (lines < MaxBatchLines && (read = stream.Read(block)) > 0)
            {
                int used = 0;
                while (lines < MaxBatchLines && used < read && block.AsSpan(used, read - used).IndexOf((byte)'\n') is int at and >= 0)
                {
                    used += at + 1;
                    lines++;
                    end = position + used;
                }
                buffer.Write(block, 0, lines < MaxBatchLines ? read : used);
                position += read;
            }
            if (lines == 0)
            {
                FinishPastFile(name, length, from);
                continue;
            }
            var bytes = buffer.GetBuffer().AsSpan(0, (int)(end - from)).ToArray();
            return new Batch(name, end, bytes);
        }
        return null;
    }

    // A file of a past day is written no more: a partial line at its end will never be finished, so the
    // file counts as sent and is not read again at every tick.
    private void FinishPastFile(string name, long length, long from)
    {
        if (!AnalyticsLog.TryDateOf(name, out var day) || day >= clock.UtcNow.Date) return;
        Log.Warning($"Analytics: {name} of a past day ends in {length - from} bytes that are no whole line; they are not sent.");
        accepted[name] = length;
        try { SaveState(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory for this run; the next run reads the tail once more.
            Log.Warning($"Analytics: {StateFileName} could not be written ({e.Message}).");
        }
    }

    private Dictionary<string, long> ReadState()
    {
        var path = Path.Combine(folder, StateFileName);
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            var state = JsonSerializer.Deserialize<Dictionary<string, long>>(File.ReadAllText(path)) ?? new();
            return new Dictionary<string, long>(state, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Starting over sends some events again; each carries its id, so the endpoint can tell.
            Log.Warning($"Analytics: {StateFileName} could not be read ({e.Message}); the upload starts from the beginning of the files.");
            return new(StringComparer.Ordinal);
        }
    }

    private void SaveState()
    {
        // Files that are gone (older than the retention) are forgotten.
        var present = Files().ToHashSet(StringComparer.Ordinal);
        foreach (var name in accepted.Keys.Where(k => !present.Contains(k)).ToList()) accepted.Remove(name);
        var path = Path.Combine(folder, StateFileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(accepted), Encoding.UTF8);
        File.Move(temp, path, overwrite: true);
    }

    public void Dispose() => client.Dispose();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"uploader of {folder} ({Failures} failures)");
}
