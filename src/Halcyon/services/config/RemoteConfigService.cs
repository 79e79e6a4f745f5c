using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Utilities;

namespace Halcyon.Services;

/// <summary>Where the remote values come from: a JSON file, an http(s) address, or nowhere.</summary>
public sealed record RemoteConfigSource(string Name, string? FilePath, Uri? Url)
{
    public const string DefaultFileName = "remote-config.json";

    public static readonly RemoteConfigSource None = new("none", null, null);

    /// <summary>
    /// The source of <paramref name="option"/> (--remote-config, a path or an http(s) address) when given,
    /// else <c>remote-config.json</c> of the data folder when it exists, else none.
    /// </summary>
    public static RemoteConfigSource Resolve(string? option, string dataDir)
    {
        if (!string.IsNullOrEmpty(option))
        {
            if (Uri.TryCreate(option, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new RemoteConfigSource(uri.ToString(), null, uri);
            var path = Path.GetFullPath(option);
            return new RemoteConfigSource(path, path, null);
        }
        var inData = Path.Combine(dataDir, DefaultFileName);
        return File.Exists(inData) ? new RemoteConfigSource(inData, inData, null) : None;
    }
}

public enum RemoteFetchStatus { NoFetchYet, Success, Failure, Pending }

public enum RemoteFetchFailureReason { None, Error, Throttled }

/// <summary>
/// The remote-configuration service: fetches a flat JSON object of values from its source, keeps what it
/// fetched until it is activated, and answers reads from the activated values. Values are kept as text,
/// as they came, at most <see cref="MaxBytes"/> of them; the values (fetched until they are activated, then
/// the active ones) and the fetch time live in the save store between runs, each stored once.
/// A fetch within the cache expiry of the last successful one from the same source reads nothing. A
/// source that is missing, unreachable, too slow or not a JSON object fails the fetch with one warning
/// and leaves every value as it was.
/// </summary>
public sealed class RemoteConfigService
{
    public const string ActiveKey = "RemoteConfig_Active";
    public const string FetchedKey = "RemoteConfig_Fetched";
    public const string FetchTimeKey = "RemoteConfig_FetchTime";
    public const string FetchSourceKey = "RemoteConfig_FetchSource";

    private readonly IKeyValueStore store;
    private readonly IWallClock clock;
    private readonly HttpMessageHandler? http;
    private Dictionary<string, string> active;
    private Dictionary<string, string> fetched;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);

    public RemoteConfigService(IKeyValueStore store, RemoteConfigSource source, IWallClock? clock = null,
        HttpMessageHandler? http = null, TimeSpan? timeout = null)
    {
        this.store = store;
        Source = source;
        this.clock = clock ?? SystemWallClock.Instance;
        this.http = http;
        Timeout = timeout ?? TimeSpan.FromSeconds(5);
        active = ReadMap(ActiveKey);
        // Fetched values are kept only until they are activated: then the active copy is the one stored.
        fetched = store.HasKey(FetchedKey) ? ReadMap(FetchedKey) : new Dictionary<string, string>(active, StringComparer.Ordinal);
        if (long.TryParse(store.GetString(FetchTimeKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks > 0 && ticks <= DateTime.MaxValue.Ticks)
            FetchTime = new DateTime(ticks, DateTimeKind.Utc);
    }

    public RemoteConfigSource Source { get; }
    /// <summary>How long a read of the source may take before the fetch gives up.</summary>
    public TimeSpan Timeout { get; }
    public RemoteFetchStatus LastFetchStatus { get; private set; }
    public RemoteFetchFailureReason LastFetchFailureReason { get; private set; }
    /// <summary>UTC time of the last successful fetch (<see cref="DateTime.MinValue"/> before any).</summary>
    public DateTime FetchTime { get; private set; }
    /// <summary>Until when fetches are refused; this service never throttles, so it stays in the past.</summary>
    public DateTime ThrottledEndTime => DateTime.MinValue;

    /// <summary>Raised on the thread that activated, after new values took effect.</summary>
    public event Action? Activated;

    /// <summary>Keys that have a value: the activated ones and the defaults.</summary>
    public IReadOnlyCollection<string> Keys => active.Keys.Union(defaults.Keys).ToList();

    public bool TryGetValue(string key, out string value) =>
        active.TryGetValue(key, out value!) || defaults.TryGetValue(key, out value!);

    /// <summary>The service's own defaults for keys the source does not name.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> values)
    {
        defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
        return Task.CompletedTask;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = clock.UtcNow;
        if (LastFetchStatus != RemoteFetchStatus.NoFetchYet || FetchTime > DateTime.MinValue)
        {
            if (store.GetString(FetchSourceKey, "") == Source.Name && now - FetchTime < cacheExpiration && now >= FetchTime)
            {
                LastFetchStatus = RemoteFetchStatus.Success;
                LastFetchFailureReason = RemoteFetchFailureReason.None;
                return;
            }
        }
        LastFetchStatus = RemoteFetchStatus.Pending;
        try
        {
            var text = await Read().WaitAsync(Timeout);
            fetched = Parse(text);
            FetchTime = now;
            store.SetString(FetchedKey, JsonSerializer.Serialize(fetched));
            store.SetString(FetchTimeKey, now.Ticks.ToString(CultureInfo.InvariantCulture));
            store.SetString(FetchSourceKey, Source.Name);
            LastFetchStatus = RemoteFetchStatus.Success;
            LastFetchFailureReason = RemoteFetchFailureReason.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException
            or TimeoutException or OperationCanceledException or JsonException or InvalidDataException)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFetchFailureReason = RemoteFetchFailureReason.Error;
            string cause = e is TimeoutException or OperationCanceledException ? $"no answer within {Timeout.TotalSeconds:0.#} s" : e.Message;
            Log.Warning($"Remote configuration: {Source.Name} could not be read ({cause}); the values in use stay as they are.");
            throw;
        }
    }

    /// <summary>Makes the last fetched values the ones read; true when they differ from those in use.</summary>
    public Task<bool> ActivateAsync()
    {
        bool changed = active.Count != fetched.Count || active.Any(kv => !fetched.TryGetValue(kv.Key, out var v) || v != kv.Value);
        active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
        using (store.BeginBatch())
        {
            store.SetString(ActiveKey, JsonSerializer.Serialize(active));
            store.DeleteKey(FetchedKey);
        }
        Activated?.Invoke();
        return Task.FromResult(changed);
    }

    // The time limit holds for the whole read, the body too: its token stops the transfer, not only the wait for it.
    private Task<string> Read()
    {
        if (Source.Url != null)
        {
            return Task.Run(async () =>
            {
                using var limit = new CancellationTokenSource(Timeout);
                using var client = http == null ? new HttpClient() : new HttpClient(http, disposeHandler: false);
                client.Timeout = Timeout;
                using var reply = await client.GetAsync(Source.Url, HttpCompletionOption.ResponseHeadersRead, limit.Token);
                if (!reply.IsSuccessStatusCode)
                    throw new HttpRequestException($"the server answered {(int)reply.StatusCode} {reply.ReasonPhrase}");
                if (reply.Content.Headers.ContentLength > MaxBytes) throw TooLarge();
                await using var body = await reply.Content.ReadAsStreamAsync(limit.Token);
                return await ReadBounded(body, limit.Token);
            });
        }
        if (Source.FilePath != null)
        {
            var path = Source.FilePath;
            return Task.Run(async () =>
            {
                if (!File.Exists(path)) throw new FileNotFoundException("the file does not exist");
                // A pipe would block the read, a device (/dev/zero) never end it.
                string target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
                if (Engine.Files.RegularFile.IsPipeDeviceOrSocket(target))
                    throw new InvalidDataException("it is not a regular file (a pipe, device or socket)");
                using var limit = new CancellationTokenSource(Timeout);
                await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, useAsync: true);
                return await ReadBounded(file, limit.Token);
            });
        }
        return Task.FromResult("{}");
    }

    /// <summary>The most the values may weigh, as read from their source: a megabyte.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static async Task<string> ReadBounded(Stream stream, CancellationToken token)
    {
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            if (bytes.Length + read > MaxBytes) throw TooLarge();
            bytes.Write(chunk, 0, read);
        }
        return new System.Text.UTF8Encoding(false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private static InvalidDataException TooLarge() => new($"it holds more than the {MaxBytes / (1024 * 1024)} MB remote values may have");

    /// <summary>A JSON object of values: texts as they are, numbers and booleans as their JSON text, nested values as JSON.</summary>
    public static Dictionary<string, string> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it is not a JSON object of keys and values");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Null: break;
                case JsonValueKind.String: map[p.Name] = p.Value.GetString()!; break;
                default: map[p.Name] = p.Value.GetRawText(); break;
            }
        }
        return map;
    }

    private Dictionary<string, string> ReadMap(string key)
    {
        var text = store.GetString(key, "");
        if (text.Length == 0) return new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            return new Dictionary<string, string>(JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? new(), StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            Log.Warning($"Remote configuration: the kept values under {key} could not be read ({e.Message}); they are dropped.");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    /// <summary>The value's text as a boolean: true/false, 1/0, yes/no, on/off (any case); null otherwise.</summary>
    public static bool? ToBoolean(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" or "y" or "t" => true,
        "false" or "0" or "no" or "off" or "n" or "f" => false,
        _ => null,
    };
}
