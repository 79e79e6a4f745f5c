using Engine.Audio;
using Halcyon.Catalogue;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Music;
using Halcyon.Scenes;

namespace Halcyon.Tests.Catalogue;

/// <summary>Music files for the player's-own-songs tests: clicks on a beat, silence, lengths around the limits.</summary>
internal static class MusicFixtures
{
    public const int Rate = 8000;

    /// <summary>A click every half second for <paramref name="seconds"/>, 16-bit mono WAV; returns the path.</summary>
    public static string Clicks(string path, double seconds = 24, float loudness = 0.8f)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int beat = 0; beat * Rate / 2 < samples.Length; beat++)
            for (int i = 0; i < 200 && beat * Rate / 2 + i < samples.Length; i++)
                samples[beat * Rate / 2 + i] = loudness * MathF.Sin(i * 0.9f) * (1 - i / 200f);
        WavFile.Write(path, samples, Rate, 1);
        return path;
    }

    /// <summary>A FLAC stream header (8 kHz, mono, 16 bits, <paramref name="seconds"/> long) followed by random bytes instead of frames.</summary>
    public static byte[] FlacHeaderOverNoise(double seconds)
    {
        var info = new byte[34];
        info[0] = 0x10; info[2] = 0x10; // 4096-sample blocks
        ulong packed = (ulong)Rate << 44 | 0UL << 41 | 15UL << 36 | (ulong)(seconds * Rate);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(info.AsSpan(10), packed);
        var noise = new byte[64 * 1024];
        new Random(7).NextBytes(noise);
        return "fLaC"u8.ToArray().Concat(new byte[] { 0x80, 0, 0, 34 }).Concat(info).Concat(noise).ToArray();
    }

    /// <summary>A WAV whose header and data say it lasts <paramref name="seconds"/> of silence, written without holding it in memory.</summary>
    public static string LongSilence(string path, double seconds)
    {
        long dataBytes = (long)(seconds * Rate) * 2;
        var header = WavFile.Encode(ReadOnlySpan<float>.Empty, Rate, 1);
        BitConverter.GetBytes((int)(36 + dataBytes)).CopyTo(header, 4);
        BitConverter.GetBytes((int)dataBytes).CopyTo(header, 40);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.Write(header);
        file.SetLength(header.Length + dataBytes);
        return path;
    }
}

/// <summary>
/// A chart maker for the tests: a note every 400 ms from the fourth second, sections of eight notes taking
/// turns, fewer notes on the easier charts; silence is refused as the real maker refuses it. Counts its calls.
/// </summary>
internal sealed class FakeChartMaker : IChartMaker
{
    public int Version { get; set; } = 1;
    public int Calls;
    public List<double> ReportedProgress { get; } = new();

    public AutoChartResult Make(PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel)
    {
        Interlocked.Increment(ref Calls);
        cancel.ThrowIfCancellationRequested();
        if (audio.Samples.All(s => s == 0)) throw new AnalysisException("the music is silent");
        progress(0.4);
        ReportedProgress.Add(0.4);
        var charts = new Dictionary<Difficult, SongJson>();
        foreach (var diff in new[] { Difficult.EASY, Difficult.NORMAL, Difficult.HARD })
        {
            var song = new Song { song = songId, speed = 1 + (int)diff * 0.3f };
            int every = 3 - (int)diff;
            Notes? section = null;
            int n = 0;
            for (double t = 4000; t < audio.Seconds * 1000 - 2000; t += 400, n++)
            {
                if (n % every != 0) continue;
                if (section == null || section.sectionNotes.Count == 8)
                {
                    section = new Notes { lengthInSteps = 16, mustHitSection = song.notes.Count % 2 == 1 };
                    song.notes.Add(section);
                }
                section.sectionNotes.Add(new[] { (float)t, (float)(n % 4), 0f });
            }
            ChartText.Normalise(song);
            charts[diff] = new SongJson { song = song };
        }
        progress(1);
        return new AutoChartResult(charts, 120, audio.Seconds, 0);
    }
}

/// <summary>A <see cref="FakeChartMaker"/> in the game for the length of a test: the runs of the test play in its world, which gets it.</summary>
internal sealed class ChartMakerScope : IDisposable
{
    private readonly IChartMaker? before = HalcyonGame.ChartMaker;

    public ChartMakerScope()
    {
        Engine.Core.World.Reset();
        HalcyonGame.ChartMaker = new FakeChartMaker();
    }

    public void Dispose() => HalcyonGame.ChartMaker = before;
}
