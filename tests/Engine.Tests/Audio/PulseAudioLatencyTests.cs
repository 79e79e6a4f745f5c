using Engine.Audio;

namespace Engine.Tests.Audio;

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

    // Pipes (and process descriptors) are what a query opens; files other tests open meanwhile are not.
    private static int OpenPipes() =>
        new DirectoryInfo("/proc/self/fd").GetFileSystemInfos()
            .Count(fd => fd.LinkTarget is { } target && (target.StartsWith("pipe:") || target == "anon_inode:[pidfd]"));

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
        int before = OpenPipes(), most = before;
        for (int i = 0; i < 60; i++)
        {
            var read = latency.ReadSeconds();
            if (seconds == null) Assert.Null(read);
            else Assert.Equal(seconds.Value, read!.Value, 6);
            most = Math.Max(most, OpenPipes());
        }
        // Leaked pipes wait for a collection to be closed: 60 queries would leave over 100 open.
        Assert.InRange(most, 0, before + 16);
    }
}
