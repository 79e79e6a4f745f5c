using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Utilities;

namespace Halcyon.Services;

/// <summary>A typed parameter of an analytics event: text, a whole number or a real number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, value);
    public static AnalyticsParameter Number(string name, double value) => new(name, value);
    public static AnalyticsParameter Integer(string name, long value) => new(name, value);
}

/// <summary>
/// The game's analytics service: every event and user property becomes one JSON line in
/// <c>analytics/events-&lt;UTC date&gt;.jsonl</c> of the data folder, with a unique id, its UTC time,
/// the session (a new one after <see cref="SessionTimeout"/> without events, across restarts too), the
/// persisted install id and its typed parameters. Each line is appended whole and flushed; a line torn
/// by a power cut is cut off when the file is next opened. Files older than <see cref="RetentionDays"/>
/// days are removed at start. Until collection is enabled, events wait in memory. Main thread only.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    private static readonly Engine.Core.PerWorld<AnalyticsLog> slot = new();

    public const string AnalyticsSource = "analytics";
    public const string AttributionSource = "attribution";
    public const int RetentionDays = 30;
    /// <summary>Events kept in memory before collection is enabled; older ones are dropped beyond it.</summary>
    public const int MaxHeld = 1000;
    public static readonly TimeSpan DefaultSessionTimeout = TimeSpan.FromMinutes(30);

    public const string InstanceIdKey = "Analytics_InstanceId";
    public const string SessionIdKey = "Analytics_SessionId";
    public const string LastActivityKey = "Analytics_LastActivity";

    private readonly IKeyValueStore store;
    private readonly IWallClock clock;
    private readonly List<Entry> held = new();
    private FileStream? file;
    private DateTime fileDate;
    private string? sessionId;
    private DateTime lastActivity;
    private bool reportedDrop, reportedWriteFailure;

    public AnalyticsLog(string folder, IKeyValueStore store, IWallClock? clock = null)
    {
        Folder = folder;
        this.store = store;
        this.clock = WallTime.Held(clock ?? SystemWallClock.Instance);
        sessionId = store.GetString(SessionIdKey, "") is { Length: > 0 } s ? s : null;
        if (long.TryParse(store.GetString(LastActivityKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            lastActivity = WallTime.Stored(new DateTime(ticks, DateTimeKind.Utc));
        RemoveOldFiles();
    }

    /// <summary>The live service of the running game, or null (tools, tests of other parts).</summary>
    public static AnalyticsLog? Current { get => slot.Value; set => slot.Value = value; }

    public string Folder { get; }
    public bool CollectionEnabled { get; private set; }
    public TimeSpan SessionTimeout { get; set; } = DefaultSessionTimeout;
    /// <summary>The session of the last written event, or null before the first.</summary>
    public string? SessionId => sessionId;

    /// <summary>Raised after lines were appended (the uploader wakes up).</summary>
    public event Action? Appended;

    /// <summary>The install's identifier, made once and kept in the save store.</summary>
    public string InstanceId
    {
        get
        {
            var id = store.GetString(InstanceIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            store.SetString(InstanceIdKey, id);
            return id;
        }
    }

    /// <summary>The file of events of one UTC day.</summary>
    public static string FileName(DateTime utc) => $"events-{utc:yyyy-MM-dd}.jsonl";

    /// <summary>Starts or stops writing; events held until now are written in their order when it starts.</summary>
    public void SetCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        if (!enabled || held.Count == 0) return;
        foreach (var entry in held) Write(entry);
        held.Clear();
        Appended?.Invoke();
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => LogEvent(AnalyticsSource, name, parameters);

    public void LogEvent(string source, string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Add(new Entry(clock.UtcNow, source, "event", name, parameters, null));

    public void SetUserProperty(string name, string? value) =>
        Add(new Entry(clock.UtcNow, AnalyticsSource, "user_property", name, Array.Empty<AnalyticsParameter>(), value));

    private void Add(Entry entry)
    {
        if (!CollectionEnabled)
        {
            if (held.Count >= MaxHeld)
            {
                held.RemoveAt(0);
                if (!reportedDrop) Log.Warning($"Analytics: collection is not enabled; events beyond {MaxHeld} waiting are dropped.");
                reportedDrop = true;
            }
            held.Add(entry);
            return;
        }
        Write(entry);
        Appended?.Invoke();
    }

    private sealed record Entry(DateTime Time, string Source, string Kind, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? Value);

    private void Write(Entry entry)
    {
        if (sessionId == null || entry.Time - lastActivity > SessionTimeout || entry.Time < lastActivity - SessionTimeout)
        {
            sessionId = Guid.NewGuid().ToString("N");
            store.SetString(SessionIdKey, sessionId);
        }
        lastActivity = entry.Time;
        store.SetString(LastActivityKey, entry.Time.Ticks.ToString(CultureInfo.InvariantCulture));

        var line = Format(entry, sessionId, InstanceId);
        try
        {
            var stream = FileFor(entry.Time);
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!reportedWriteFailure) Log.Error($"Analytics: the event log in {Folder} cannot be written ({e.Message}); events are lost until it can.");
            reportedWriteFailure = true;
            file?.Dispose();
            file = null;
        }
    }

    private byte[] Format(Entry e, string session, string install)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // Random ids: a clock before 1970 cannot make one, as an id made from the time would need.
            json.WriteString("id", Guid.NewGuid().ToString("N"));
            json.WriteString("time", e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", session);
            json.WriteString("install", install);
            json.WriteString("source", e.Source);
            json.WriteString("kind", e.Kind);
            json.WriteString("name", e.Name);
            if (e.Kind == "user_property")
            {
                if (e.Value == null) json.WriteNull("value");
                else json.WriteString("value", e.Value);
            }
            else
            {
                json.WriteStartObject("params");
                foreach (var p in e.Parameters) WriteParameter(json, p);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private static void WriteParameter(Utf8JsonWriter json, AnalyticsParameter p)
    {
        switch (p.Value)
        {
            case string s: json.WriteString(p.Name, s); break;
            case long or int: json.WriteNumber(p.Name, Convert.ToInt64(p.Value, CultureInfo.InvariantCulture)); break;
            case double or float:
                double d = Convert.ToDouble(p.Value, CultureInfo.InvariantCulture);
                json.WritePropertyName(p.Name);
                if (!double.IsFinite(d)) { json.WriteNullValue(); break; }
                // Real numbers keep a fraction, so a reader tells 1.0 from the whole number 1.
                var text = d.ToString("R", CultureInfo.InvariantCulture);
                if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
                json.WriteRawValue(text);
                break;
            default: json.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
        }
    }

    private FileStream FileFor(DateTime utc)
    {
        if (file != null && fileDate == utc.Date) return file;
        file?.Dispose();
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, FileName(utc));
        file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        CutTornLine(file, path);
        file.Seek(0, SeekOrigin.End);
        fileDate = utc.Date;
        return file;
    }

    /// <summary>A file that does not end in a line break lost power mid-line: the partial line goes.</summary>
    private static void CutTornLine(FileStream stream, string path)
    {
        long length = stream.Length;
        long keep = EndOfLastLine(stream, length);
        if (keep == length) return;
        stream.SetLength(keep);
        Log.Warning($"Analytics: {Path.GetFileName(path)} ended in a partial line ({length - keep} bytes), which was cut off.");
    }

    /// <summary>
    /// The length of the file's whole lines, its first <paramref name="length"/> bytes read backwards in
    /// blocks from their end: a torn line of any size costs a few reads, not one per byte.
    /// </summary>
    internal static long EndOfLastLine(Stream stream, long length)
    {
        var block = new byte[64 * 1024];
        for (long end = length; end > 0;)
        {
            int size = (int)Math.Min(block.Length, end);
            stream.Seek(end - size, SeekOrigin.Begin);
            stream.ReadExactly(block, 0, size);
            int lineBreak = block.AsSpan(0, size).LastIndexOf((byte)'\n');
            if (lineBreak >= 0) return end - size + lineBreak + 1;
            end -= size;
        }
        return 0;
    }

    private void RemoveOldFiles()
    {
        if (!Directory.Exists(Folder)) return;
        var oldest = clock.UtcNow.Date.AddDays(-RetentionDays);
        foreach (var path in Directory.EnumerateFiles(Folder, "events-*.jsonl"))
        {
            if (!TryDateOf(path, out var date) || date >= oldest) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: the old event file {path} could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>The UTC day of an event file by its name.</summary>
    public static bool TryDateOf(string path, out DateTime date) =>
        DateTime.TryParseExact(Path.GetFileNameWithoutExtension(path).Replace("events-", ""), "yyyy-MM-dd",
            CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out date);

    /// <summary>Whether the folder can be made and written (the service's check of its own dependencies).</summary>
    public static bool CheckDependencies(string folder, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check");
            File.WriteAllText(probe, "ok", Encoding.ASCII);
            File.Delete(probe);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
