using System.Buffers.Binary;

using Engine.Audio;

namespace Halcyon.Music;

/// <summary>A WAV file that cannot be read, with the reason.</summary>
public sealed class WavFormatException(string message) : Exception(message);

/// <summary>Reads and writes 16-bit PCM WAV files.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    /// <summary>Encodes float samples (clamped to [-1, 1]) as a 16-bit PCM WAV image.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], bytes.Length - 8);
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
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], samples.Length * 2);
        var data = h[HeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            float x = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], (short)MathF.Round(x * 32767f));
        }
        return bytes;
    }

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file under the name.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(Encode(samples, sampleRate, channels));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static PcmAudio Read(string path) => Decode(File.ReadAllBytes(path), path);

    /// <summary>Decodes a 16-bit PCM WAV image; anything else, or a truncated file, is a <see cref="WavFormatException"/>.</summary>
    public static PcmAudio Decode(ReadOnlySpan<byte> b, string name = "wav")
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new WavFormatException($"{name}: not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + (long)size > b.Length)
                throw new WavFormatException($"{name}: chunk \"{System.Text.Encoding.ASCII.GetString(id)}\" runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new WavFormatException($"{name}: format chunk too short");
                int format = BinaryPrimitives.ReadInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
                if (format != 1 || bits != 16 || channels is < 1 or > 8 || rate <= 0)
                    throw new WavFormatException($"{name}: only 16-bit PCM is read (format {format}, {bits} bits, {channels} channels, {rate} Hz)");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new WavFormatException($"{name}: data before the format chunk");
                if (size % (2 * channels) != 0) throw new WavFormatException($"{name}: data size {size} is not whole frames");
                var data = b.Slice(body, size);
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                return new PcmAudio(samples, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new WavFormatException($"{name}: no data chunk");
    }
}
