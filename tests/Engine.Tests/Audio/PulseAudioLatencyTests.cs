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
}
