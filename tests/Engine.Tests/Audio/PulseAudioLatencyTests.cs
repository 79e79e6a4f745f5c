using Engine.Audio;

namespace Engine.Tests.Audio;

[Collection(OpenFiles.ChildProcesses)]
public sealed class PulseAudioLatencyTests
{
    private static string Input(int index, int pid, string buffer, string sink) => $@"Sink Input #{index}
	Driver: protocol-native.c
	Sink: 0
	Buffer Latency: {buffer}
	Sink Latency: {sink}
	Properties:
		application.name = ""Halcyon""
		application.process.id = ""{pid}""
";

    public static TheoryData<string, double?> Cases => new()
    {
        { Input(3, 4242, "15238 usec", "2003 usec"), 0.017241 },
        // Another process's stream is not ours.
        { Input(3, 999, "15238 usec", "2003 usec"), null },
        // Two streams of ours: the newest counts.
        { Input(3, 4242, "15000 usec", "1000 usec") + Input(7, 4242, "20000 usec", "1000 usec"), 0.021 },
        // A pid that merely ends with ours is someone else's.
        { Input(3, 14242, "15000 usec", "1000 usec"), null },
        // Unreadable figures report nothing rather than a wrong latency.
        { Input(3, 4242, "n/a", "1000 usec"), null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stream_latency_is_read_from_what_pactl_prints(string output, double? seconds)
    {
        var read = PulseAudioLatency.LatencyOf(output, 4242);
        if (seconds == null) Assert.Null(read);
        else Assert.Equal(seconds.Value, read!.Value, 6);
    }

    // A pactl stand-in: prints one stream of process 4242 (and a complaint on stderr, as pactl does when
    // the server is busy), so both pipes carry something.
    private const string PrintsAStream =
        "printf 'Sink Input #3\\n\\tBuffer Latency: 15000 usec\\n\\tSink Latency: 1000 usec\\n" +
        "\\t\\tapplication.process.id = \\\"4242\\\"\\n'; echo busy >&2";

    public static TheoryData<string, string, double, double?> Queries => new()
    {
        { "/bin/sh", PrintsAStream, 10, 0.016 },
        // pactl failing (no server) reports nothing.
        { "/bin/sh", PrintsAStream + "; exit 1", 10, null },
        // pactl hanging is killed and reaped.
        { "/bin/sh", "echo hung >&2; exec sleep 30", 0.05, null },
        // No pactl at all.
        { "/nonexistent/pactl", "", 10, null },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_leaves_no_descriptor_open(string command, string script, double timeoutSeconds, double? seconds)
    {
        var latency = new PulseAudioLatency(command, $"-c \"{script}\"", 4242, TimeSpan.FromSeconds(timeoutSeconds));
        latency.ReadSeconds(); // the runtime's own first pipes (its child reaper) are not the query's
        int before = OpenFiles.Pipes(), most = before;
        for (int i = 0; i < 60; i++)
        {
            var read = latency.ReadSeconds();
            if (seconds == null) Assert.Null(read);
            else Assert.Equal(seconds.Value, read!.Value, 6);
            most = Math.Max(most, OpenFiles.Pipes());
        }
        // Leaked pipes wait for a collection to be closed: 60 queries would leave over 100 open.
        Assert.InRange(most, 0, before + 16);
    }
}

[Collection(OpenFiles.ChildProcesses)]
public sealed class PulseAudioEventsTests : IDisposable
{
    private readonly string pidFile = Path.Combine(Path.GetTempPath(), $"halcyon-events-{Guid.NewGuid():N}");

    public void Dispose() => File.Delete(pidFile);

    public static TheoryData<string, bool> Lines => new()
    {
        { "Event 'change' on sink #0", true },
        { "Event 'new' on sink-input #12", true },
        { "Event 'remove' on sink-input #12", true },
        { "Event 'change' on card #1", true },
        { "Event 'change' on server", true },
        // Recording and other programs' clients do not move the game's sound.
        { "Event 'new' on source-output #4", false },
        { "Event 'change' on source #1", false },
        { "Event 'new' on client #40", false },
        { "Event 'change' on sink-inputs #1", false },
        { "Connection failure: Connection refused", false },
        { "", false },
    };

    [Theory, MemberData(nameof(Lines))]
    public void Changes_to_what_plays_the_sound_are_told_and_others_not(string line, bool told) =>
        Assert.Equal(told, PulseAudioEvents.IsPlaybackChange(line));

    [Fact]
    public void A_burst_of_changes_is_told_once_and_the_listener_leaves_no_process_or_pipe_behind()
    {
        // A pactl stand-in: a stream's start (three events at once) among events of no interest, then it waits.
        string script = $"echo $$ > {pidFile}; echo \\\"Event 'new' on client #9\\\"; echo \\\"Event 'new' on sink-input #12\\\"; " +
                        "echo \\\"Event 'change' on sink-input #12\\\"; echo \\\"Event 'change' on sink #0\\\"; exec sleep 60";
        int before = OpenFiles.Pipes();
        int told = 0;
        using var once = new ManualResetEventSlim();
        var events = new PulseAudioEvents("/bin/sh", $"-c \"{script}\"", TimeSpan.FromSeconds(1));
        events.Changed += () => { Interlocked.Increment(ref told); once.Set(); };

        Assert.True(events.Start());
        Assert.True(once.Wait(TimeSpan.FromSeconds(60)), "no change was told");
        int pid = int.Parse(File.ReadAllText(pidFile).Trim());
        events.Dispose();

        Assert.Equal(1, told);
        Assert.False(Directory.Exists($"/proc/{pid}"), "the listener's child was not reaped");
        Assert.InRange(OpenFiles.Pipes(), 0, before + 4); // other tests' children come and go meanwhile
    }

    [Fact]
    public void Without_pactl_nothing_is_followed()
    {
        using var events = new PulseAudioEvents("/nonexistent/pactl", "subscribe", TimeSpan.FromSeconds(1));
        Assert.False(events.Start());
    }
}
