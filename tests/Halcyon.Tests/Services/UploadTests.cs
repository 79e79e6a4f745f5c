/*
 * Tests AnalyticsUploader against a small HTTP server on the loopback whose answers are planned in
 * advance. A test writes events through an AnalyticsLog, queues answers, sends batches and
 * compares the ids the server accepted with the ids in the event files. The files keep their lines
 * after an upload; a state file beside them holds an offset for each, which is how a new uploader
 * knows where to go on. The in-process tests move a manual clock, while one test starts the real
 * game as a separate process and kills it during an upload.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Services;
using Halcyon.Tests.PlayerData;

namespace Halcyon.Tests.Services;

/// <summary>
/// An HTTP endpoint on the loopback that answers each request as told: fail (500), stall (never
/// answer) or accept (200, and the ids of the batch are counted).
/// </summary>
public sealed class TestEndpoint : IDisposable
{
    public enum Answer { Fail, Stall, Accept }

    private readonly HttpListener listener = new();
    /// <summary>
    /// Held while the serve loop records a request and picks its answer, while AcceptedIds is
    /// copied and while Dispose walks the stalled requests, since these run on different threads.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Keeps the unanswered requests so that Dispose can abort them.
    /// </summary>
    private readonly List<HttpListenerContext> stalled = new();

    public TestEndpoint()
    {
        int port = FreePort();
        Url = new Uri($"http://127.0.0.1:{port}/events/");
        listener.Prefixes.Add(Url.ToString());
        listener.Start();
        // The listener is already started here, so a test may send as soon as the constructor
        // returns. The task is not awaited; it ends when Dispose closes the listener.
        _ = Task.Run(Serve);
    }

    public Uri Url { get; }
    /// <summary>How the next requests are answered, in order; when it runs out, they are accepted.</summary>
    public Queue<Answer> Plan { get; } = new();
    /// <summary>
    /// Ids in order of arrival, with duplicates kept, which is what lets a test notice an event
    /// sent twice. Read them through Accepted while requests may be running.
    /// </summary>
    public List<string> AcceptedIds { get; } = new();
    public List<string> ContentTypes { get; } = new();
    public int Requests { get; private set; }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The number is read and the socket
    /// released, because the prefix of the HttpListener needs a definite port.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Handles one request after another until the listener closes. The body is read before the
    /// lock is taken, as a lock cannot contain an await.
    /// </summary>
    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var body = await new StreamReader(context.Request.InputStream, Encoding.UTF8).ReadToEndAsync();
            Answer answer;
            lock (gate)
            {
                Requests++;
                ContentTypes.Add(context.Request.ContentType ?? "");
                answer = Plan.Count > 0 ? Plan.Dequeue() : Answer.Accept;
                // The ids are stored before the response is sent, so a client that has seen the
                // 200 will find them in Accepted.
                if (answer == Answer.Accept)
                    foreach (var line in body.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                        AcceptedIds.Add(JsonDocument.Parse(line).RootElement.GetProperty("id").GetString()!);
                if (answer == Answer.Stall) stalled.Add(context);
            }
            if (answer == Answer.Stall)
            {
                // Raised outside the lock, because the handlers cancel a client's request and run
                // foreign code. The response stays open, and the loop goes on to the next request.
                Stalled?.Invoke();
                continue;
            }
            context.Response.StatusCode = answer == Answer.Accept ? 200 : 500;
            context.Response.Close();
        }
    }

    /// <summary>Raised when a request has arrived and is held without an answer.</summary>
    public event Action? Stalled;

    /// <summary>
    /// A client handler that gives up on a request once this endpoint holds it stalled, as a client's
    /// time-out would, without a time limit that a busy machine could also reach on an answered request.
    /// </summary>
    public HttpMessageHandler GivingUpOnStalls() => new GiveUpOnStall(this);

    private sealed class GiveUpOnStall(TestEndpoint endpoint) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // Cancelled either by the caller or by a stall; the filter of the catch below tells
            // the two apart.
            using var giveUp = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            void OnStall() => giveUp.Cancel();
            // Subscribed before the request is sent, so a stall cannot come unnoticed. The finally
            // block unsubscribes before the source is disposed, so a later stall cannot cancel a
            // disposed source.
            endpoint.Stalled += OnStall;
            try
            {
                return await base.SendAsync(request, giveUp.Token);
            }
            catch (OperationCanceledException) when (giveUp.IsCancellationRequested && !cancel.IsCancellationRequested)
            {
                // Reached only when the stall ended the request. A cancellation by the caller
                // passes through as it is.
                throw new TaskCanceledException("the endpoint holds the request without an answer");
            }
            finally
            {
                endpoint.Stalled -= OnStall;
            }
        }
    }

    /// <summary>
    /// Returns a copy, so a test can go through it while the serve loop adds more.
    /// </summary>
    public List<string> Accepted()
    {
        lock (gate) return AcceptedIds.ToList();
    }

    public void Dispose()
    {
        lock (gate)
            foreach (var c in stalled)
                try { c.Response.Abort(); }
                catch (ObjectDisposedException) { }
        listener.Close();
    }
}

public sealed class UploadTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestEndpoint endpoint = new();
    private readonly ManualClock clock = new();

    // Far longer than any answer of the loopback endpoint takes, however busy the machine.
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    private string Analytics => Path.Combine(folder.Path, ServiceLayer.AnalyticsFolder);

    /// <summary>
    /// Ids in the order the files are read, so comparing them with the accepted ids checks the
    /// order as well as the content.
    /// </summary>
    private static List<string> IdsOnDisk(string dataDir) =>
        AnalyticsFile.Read(dataDir).Select(e => e.Line.GetProperty("id").GetString()!).ToList();

    /// <summary>
    /// Opens a log that collects and writes the given number of events, event_0 and up. The caller
    /// owns the log and disposes it.
    /// </summary>
    private AnalyticsLog Log(int events)
    {
        var log = new AnalyticsLog(Analytics, new MemoryKeyValueStore(), clock);
        log.SetCollectionEnabled(true);
        for (int i = 0; i < events; i++) log.LogEvent("event_" + i);
        return log;
    }

    [Fact]
    public async Task A_failing_or_stalling_endpoint_keeps_every_event_on_disk_and_the_first_answer_2xx_takes_them_once()
    {
        using var log = Log(3);
        // The stall ends as the client gives up once the endpoint holds it; the time-out only guards against a hang.
        using var handler = endpoint.GivingUpOnStalls();
        using var uploader = new AnalyticsUploader(Analytics, clock, handler, timeout: Generous);
        endpoint.Plan.Enqueue(TestEndpoint.Answer.Fail);
        endpoint.Plan.Enqueue(TestEndpoint.Answer.Stall);
        Assert.Equal(AnalyticsUploader.BatchResult.Failed, await uploader.SendBatch(endpoint.Url));
        Assert.Equal(AnalyticsUploader.BatchResult.Failed, await uploader.SendBatch(endpoint.Url));
        // Both kinds of failure count alike, the 500 and the request given up. The next accepted
        // batch sets the count back to 0.
        Assert.Equal(2, uploader.Failures);
        Assert.Empty(endpoint.Accepted());

        // The plan is used up by now, so the endpoint accepts. Equal lists mean that the two
        // failed tries neither lost nor doubled an event.
        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await uploader.SendBatch(endpoint.Url));
        Assert.Equal(IdsOnDisk(folder.Path), endpoint.Accepted());
        Assert.Equal(0, uploader.Failures);
        Assert.Equal(AnalyticsUploader.BatchResult.Nothing, await uploader.SendBatch(endpoint.Url));
        Assert.StartsWith("application/x-ndjson", endpoint.ContentTypes.Last(), StringComparison.Ordinal);

        // A new uploader (a restart) goes on where the accepted part ends.
        log.LogEvent("after_restart");
        // Shares nothing with the first uploader but the folder, so it can learn only from the
        // state on disk that three events are done and one is new.
        using var next = new AnalyticsUploader(Analytics, clock);
        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await next.SendBatch(endpoint.Url));
        Assert.Equal(IdsOnDisk(folder.Path), endpoint.Accepted());
        Assert.Equal(endpoint.Accepted().Count, endpoint.Accepted().Distinct().Count());
    }

    [Fact]
    public async Task A_line_still_being_written_waits_and_batches_hold_whole_lines_only()
    {
        // Five lines more than one batch takes, so the first send must stop at the limit and leave
        // five for the second.
        using var log = Log(AnalyticsUploader.MaxBatchLines + 5);
        using var uploader = new AnalyticsUploader(Analytics, clock);
        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await uploader.SendBatch(endpoint.Url));
        Assert.Equal(AnalyticsUploader.MaxBatchLines, endpoint.Accepted().Count);
        var file = Directory.GetFiles(Analytics, "events-*.jsonl").Single();
        // No line break follows, so the second send takes the five whole lines before it and the
        // third finds nothing to send.
        File.AppendAllText(file, "{\"id\":\"half");
        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await uploader.SendBatch(endpoint.Url));
        Assert.Equal(AnalyticsUploader.BatchResult.Nothing, await uploader.SendBatch(endpoint.Url));
        // Completes the line to {"id":"half"} with its line break. It now goes out as one event,
        // which makes the limit plus 5 plus 1.
        File.AppendAllText(file, "\"}\n");
        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await uploader.SendBatch(endpoint.Url));
        Assert.Equal("half", endpoint.Accepted().Last());
        Assert.Equal(AnalyticsUploader.MaxBatchLines + 6, endpoint.Accepted().Distinct().Count());
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(1_000_000_000)]
    public async Task An_upload_offset_outside_its_file_starts_the_file_over_with_a_warning(long offset)
    {
        using var log = Log(3);
        string name = Path.GetFileName(Directory.GetFiles(Analytics, "events-*.jsonl").Single());
        // The state maps a file name to an offset. Here the offset lies before the start of the
        // file or far past the end of its three lines.
        File.WriteAllText(Path.Combine(Analytics, AnalyticsUploader.StateFileName), $"{{\"{name}\": {offset}}}");
        using var capture = new LogCapture();
        using var uploader = new AnalyticsUploader(Analytics, clock);

        // Pending must already be true: taking the large offset at its word would make the file
        // look sent, and its events would never leave.
        Assert.True(uploader.HasPending());
        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await uploader.SendBatch(endpoint.Url));

        Assert.Equal(IdsOnDisk(folder.Path), endpoint.Accepted());
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("sent again from its start", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_past_days_file_ending_in_a_partial_line_is_read_once_and_then_counts_as_sent()
    {
        // The log is closed at once, so nothing else writes to the file when the torn line is
        // added.
        using (Log(2)) { }
        var file = Directory.GetFiles(Analytics, "events-*.jsonl").Single();
        File.AppendAllText(file, "{\"id\":\"torn" + new string('x', 200_000));
        // A day later the file belongs to the past and its last line will not be completed.
        // Today's file would keep waiting for the rest of such a line.
        clock.UtcNow = clock.UtcNow.AddDays(1);
        var warnings = new List<string>();
        using var listening = Support.OwnLog.Listen((level, text) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); });
        using var uploader = new AnalyticsUploader(Analytics, clock);

        Assert.Equal(AnalyticsUploader.BatchResult.Accepted, await uploader.SendBatch(endpoint.Url));
        // The first send took the two whole lines. This one finds only the torn rest, warns once
        // and marks the file as done.
        Assert.Equal(AnalyticsUploader.BatchResult.Nothing, await uploader.SendBatch(endpoint.Url));

        Assert.False(uploader.HasPending(), "the old file is read again at every tick");
        Assert.Equal(2, endpoint.Accepted().Count);
        Assert.Single(warnings, w => w.Contains("no whole line", StringComparison.Ordinal));
        // A restart reads the state, not the file.
        using var next = new AnalyticsUploader(Analytics, clock);
        Assert.False(next.HasPending());
    }

    [Fact]
    public async Task After_each_failure_the_next_try_waits_twice_as_long_up_to_64_seconds()
    {
        // 2 to the power of the number of failures, held at 64 from the sixth on.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, Enumerable.Range(1, 7).Select(AnalyticsUploader.RetryDelay));
        using var log = Log(1);
        using var uploader = new AnalyticsUploader(Analytics, clock, timeout: Generous);
        endpoint.Plan.Enqueue(TestEndpoint.Answer.Fail);
        endpoint.Plan.Enqueue(TestEndpoint.Answer.Fail);
        Assert.Equal(AnalyticsUploader.BatchResult.Failed, await uploader.SendBatch(endpoint.Url));
        Assert.Equal(AnalyticsUploader.BatchResult.Failed, await uploader.SendBatch(endpoint.Url));
        int before = endpoint.Requests;
        // Two failures: nothing is tried for 4 s.
        clock.UtcNow = clock.UtcNow.AddSeconds(3.9);
        // 3.9 s after the second failure is still within the wait of 4 s, so this tick must start
        // no request.
        uploader.Tick(endpoint.Url);
        Assert.False(uploader.Busy);
        Assert.Equal(before, endpoint.Requests);
        // 4.1 s after the failure in all, so the next tick may send.
        clock.UtcNow = clock.UtcNow.AddSeconds(0.2);
        uploader.Tick(endpoint.Url);
        // The upload's continuation comes back through this test's context: wait without blocking it.
        var limit = DateTime.UtcNow.AddSeconds(60);
        while ((uploader.Busy || endpoint.Accepted().Count != 1) && DateTime.UtcNow < limit) await Task.Delay(10);
        Assert.Single(endpoint.Accepted());
        Assert.False(uploader.Busy);
    }

    [Fact]
    public void Events_survive_a_game_killed_while_its_upload_stalls_and_reach_the_endpoint_once_each()
    {
        // The game takes the address for its uploads from this remote value, which both processes
        // read from the same file.
        File.WriteAllText(folder.File("remote.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["analytics_endpoint"] = endpoint.Url.ToString() }));
        endpoint.Plan.Enqueue(TestEndpoint.Answer.Stall);
        var first = StartGame();
        try
        {
            // The count rises when a request arrives, so the game is killed while it waits for an
            // answer that never comes.
            Assert.True(SpinWait.SpinUntil(() => endpoint.Requests >= 1, TimeSpan.FromSeconds(120)), "the first game sent nothing");
        }
        finally { Kill(first); }
        // Read only after the process has ended, so the list of the first game's events can no
        // longer grow.
        var fromFirst = IdsOnDisk(folder.Path);
        Assert.NotEmpty(fromFirst);
        Assert.Empty(endpoint.Accepted());

        // The second game meets a failing endpoint first, then one that accepts.
        endpoint.Plan.Enqueue(TestEndpoint.Answer.Fail);
        var second = StartGame();
        try
        {
            // Waits for each event of the first game and at least one more, which shows that the
            // second game sends its own events after the old ones were kept.
            Assert.True(SpinWait.SpinUntil(() => fromFirst.All(endpoint.Accepted().Contains) && endpoint.Accepted().Count > fromFirst.Count,
                TimeSpan.FromSeconds(120)), "the kept events did not arrive");
        }
        finally { Kill(second); }
        var accepted = endpoint.Accepted();
        Assert.Equal(accepted.Count, accepted.Distinct().Count());
        // A subset, not equality: the second game may have written events that were not yet sent
        // when it was killed.
        Assert.Subset(IdsOnDisk(folder.Path).ToHashSet(), accepted.ToHashSet());
    }

    /// <summary>
    /// Runs the game's own assembly through dotnet. Both calls use the same data folder, so the
    /// second game finds the events and the upload state of the first. The value after --quit-after
    /// is so large that the test ends the process first.
    /// </summary>
    private Process StartGame()
    {
        var app = typeof(Halcyon.App.HeadlessGame).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--headless", "--data-dir", folder.Path, "--remote-config", folder.File("remote.json"), "--quit-after", "1000000" })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // The redirected output has to be drained, or the game would block once a pipe is full.
        // The empty handlers throw the text away.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Waits up to 30 s for the exit, since the caller reads the data folder next and must not meet
    /// a process still writing there.
    /// </summary>
    private static void Kill(Process process)
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(30_000);
        process.Dispose();
    }

    public void Dispose()
    {
        endpoint.Dispose();
        folder.Dispose();
    }
}
