using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>
/// Damaged sound files of every format are refused with a reason, whatever the damage: the decoders'
/// own failures (an index or argument out of range, an end of stream) never reach the game as themselves.
/// </summary>
public sealed class DamagedAudioTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Files => new() { "click.ogg", "tone1k.ogg", "click-lame.mp3", "click-ffmpeg.mp3", "tone1k.mp3", "sox.flac", "lpc-stereo.flac", "click.wav" };

    /// <summary>The file cut short at several points and with bytes changed at random places (a fixed seed), each damage once.</summary>
    private static IEnumerable<(string How, byte[] Bytes)> Damaged(byte[] good)
    {
        foreach (int length in new[] { 5, 40, 100, 400, good.Length / 3, good.Length / 2, good.Length - 7 })
            if (length < good.Length) yield return ($"cut to {length} bytes", good[..length]);
        var random = new Random(20270104);
        for (int i = 0; i < 60; i++)
        {
            var bytes = (byte[])good.Clone();
            int changes = 1 + random.Next(8);
            // The headers are where decoders trip: half the changes land in the first 200 bytes.
            for (int k = 0; k < changes; k++)
                bytes[k % 2 == 0 ? random.Next(Math.Min(200, bytes.Length)) : random.Next(bytes.Length)] = (byte)random.Next(256);
            yield return ($"mutation {i}", bytes);
        }
        var zeroed = (byte[])good.Clone();
        Array.Clear(zeroed, 0, Math.Min(64, zeroed.Length));
        yield return ("zeroed header", zeroed);
    }

    [Theory, MemberData(nameof(Files))]
    public void Every_damage_is_decoded_or_refused_with_a_reason(string name)
    {
        byte[] good = File.ReadAllBytes(Fixtures.Path(name));
        var escaped = new List<string>();
        foreach (var (how, bytes) in Damaged(good))
        {
            string path = folder.File(name);
            File.WriteAllBytes(path, bytes);
            foreach (var (reader, read) in new (string, Action)[]
                     {
                         ("decoder", () => AudioDecoder.DecodeFile(path)),
                         ("mixer reader", () => AudioDecoder.DecodeFileForMixer(path)),
                         ("header probe", () => AudioProbe.Read(path)),
                     })
            {
                try { read(); }
                catch (InvalidDataException e) { Assert.False(string.IsNullOrWhiteSpace(e.Message)); }
                catch (Exception e) { escaped.Add($"{how}, {reader}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        Assert.Empty(escaped);
    }
}
