using System.Buffers.Binary;
using System.Runtime.InteropServices;

using Engine.Audio;

namespace Halcyon.Music;

/// <summary>
/// Writes 16-bit PCM WAV files (the engine's audio decoder reads them). Samples go out in memory order:
/// WAV is little-endian, as is every machine the game runs on.
/// </summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>Encodes float samples (clamped to [-1, 1]) as a 16-bit PCM WAV image.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        WriteHeader(bytes, samples.Length, sampleRate, channels);
        MemoryMarshal.AsBytes(ToPcm16(samples).AsSpan()).CopyTo(bytes.AsSpan(HeaderBytes));
        return bytes;
    }

    private static void WriteHeader(Span<byte> h, int samples, int sampleRate, int channels)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderBytes + samples * 2 - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], samples * 2);
    }

    /// <summary>The 16-bit sample the file holds for a float one (clamped to [-1, 1]).</summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);

    /// <summary>The 16-bit samples the file holds for float ones.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    /// <summary>Writes float samples as a 16-bit file (see <see cref="Write(string, ReadOnlySpan{short}, int, int)"/>).</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate, int channels) =>
        Write(path, ToPcm16(samples), sampleRate, channels);

    /// <summary>
    /// Writes 16-bit samples through a temporary file and a rename, so a crash never leaves half a file
    /// under the name. The samples go out as they are: a song's tracks are not copied into a file image.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                WriteHeader(header, samples.Length, sampleRate, channels);
                fs.Write(header);
                fs.Write(MemoryMarshal.AsBytes(samples));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
