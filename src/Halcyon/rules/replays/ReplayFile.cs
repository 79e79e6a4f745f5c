using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Halcyon.Database;

namespace Halcyon.Replays;

/// <summary>
/// The replay file: "HRPL", a format number, the length of what follows, then the play, deflated (song,
/// difficulty, chart version, settings, date, result, and its inputs, each a byte of kind and lane and its
/// song moment as the very double the rules judged, so nothing is rounded); last, the first 8 bytes of a
/// SHA-256 of the deflated play, so a damaged file is told from a sound one. Little-endian throughout.
/// Format 2 adds how the play was played (practice, its start, loop end and pitch) after the settings;
/// format 1 files, which lack it, read as ordinary plays.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".hrpl";
    public const ushort Format = 2;
    private static readonly byte[] Magic = "HRPL"u8.ToArray();
    private const int CheckLength = 8;
    /// <summary>No play comes near this; a longer one is damage, not a replay.</summary>
    private const int MaxBody = 64 << 20;

    public static byte[] Write(Replay replay)
    {
        var body = Body(replay);
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(body.Length);
            w.Write(body);
            w.Write(SHA256.HashData(body), 0, CheckLength);
        }
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null and the reason it cannot be read.</summary>
    public static Replay? Read(ReadOnlySpan<byte> bytes, out string? refusal)
    {
        refusal = null;
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            refusal = "it is not a replay file";
            return null;
        }
        ushort format = BitConverter.ToUInt16(bytes.Slice(Magic.Length, 2));
        if (format > Format)
        {
            refusal = $"it was made by a newer version of the game (replay format {format}; this one reads up to {Format})";
            return null;
        }
        if (format == 0 || bytes.Length < Magic.Length + 6)
        {
            refusal = "it is damaged (its header is incomplete)";
            return null;
        }
        int length = BitConverter.ToInt32(bytes.Slice(Magic.Length + 2, 4));
        int start = Magic.Length + 6;
        if (length < 0 || length > MaxBody || bytes.Length != start + length + CheckLength)
        {
            refusal = "it is damaged (it is cut short or has bytes too many)";
            return null;
        }
        var body = bytes.Slice(start, length);
        if (!SHA256.HashData(body).AsSpan(0, CheckLength).SequenceEqual(bytes.Slice(start + length, CheckLength)))
        {
            refusal = "it is damaged (its check does not match what it holds)";
            return null;
        }
        try
        {
            var replay = ReadBody(body.ToArray(), format);
            if (replay.Settings.Rate != 1f && format == 1)
            {
                // Before format 2 a practice run's start was not kept: its inputs would meet other notes.
                refusal = $"it is a practice run at {PlayMode.RateText(replay.Settings.Rate)} recorded by an older version of the game, which did not keep where it started";
                return null;
            }
            return replay;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or DecoderFallbackException)
        {
            refusal = $"it is damaged ({ex.Message})";
            return null;
        }
    }

    private static byte[] Body(Replay replay)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(new DeflateStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true), Encoding.UTF8))
        {
            w.Write(replay.SongId);
            w.Write((byte)replay.Difficulty);
            w.Write(replay.Mashup);
            w.Write(replay.ChartVersion);
            w.Write(new DateTimeOffset(replay.PlayedAtUtc, TimeSpan.Zero).ToUnixTimeMilliseconds());
            var s = replay.Settings;
            w.Write(s.ScrollFactor);
            w.Write(s.AudioOffsetMs);
            w.Write(s.VisualOffsetMs);
            w.Write(s.Rate);
            var mode = replay.Mode;
            w.Write(mode.Practice);
            w.Write(mode.StartSeconds);
            w.Write(mode.LoopEndSeconds);
            w.Write(mode.PitchFollowsRate);
            w.Write(replay.Won);
            w.Write(replay.Score);
            w.Write7BitEncodedInt(replay.Inputs.Count);
            foreach (var input in replay.Inputs)
            {
                w.Write((byte)((int)input.Kind << 2 | input.Lane & 3));
                w.Write(input.SongSeconds);
            }
        }
        return buffer.ToArray();
    }

    private static Replay ReadBody(byte[] deflated, ushort format)
    {
        using var body = new MemoryStream();
        using (var inflate = new DeflateStream(new MemoryStream(deflated), CompressionMode.Decompress))
        {
            var chunk = new byte[1 << 14];
            for (int n; (n = inflate.Read(chunk)) > 0;)
            {
                body.Write(chunk, 0, n);
                if (body.Length > MaxBody) throw new InvalidDataException("it unpacks to more than any play holds");
            }
        }
        body.Position = 0;
        using var r = new BinaryReader(body, Encoding.UTF8);
        string song = r.ReadString();
        byte diff = r.ReadByte();
        if (diff > (byte)Difficult.HARD) throw new InvalidDataException($"no difficulty {diff}");
        bool mashup = r.ReadBoolean();
        var version = r.ReadBytes(ChartVersion.Length);
        if (version.Length != ChartVersion.Length) throw new EndOfStreamException("the chart's version is cut short");
        var playedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.ReadInt64()).UtcDateTime;
        var settings = new PlaySettings(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!(settings.ScrollFactor > 0) || !(settings.Rate > 0) || !float.IsFinite(settings.AudioOffsetMs) || !float.IsFinite(settings.VisualOffsetMs))
            throw new InvalidDataException("its settings are out of range");
        var mode = format == 1 ? PlayMode.Normal : ReadMode(r, settings.Rate);
        bool won = r.ReadBoolean();
        int score = r.ReadInt32();
        int count = r.Read7BitEncodedInt();
        // Every input takes nine bytes: a count beyond what is left is damage.
        if (count < 0 || count > (body.Length - body.Position) / 9) throw new InvalidDataException($"it claims {count} inputs");
        var inputs = new DuelInput[count];
        for (int i = 0; i < count; i++)
        {
            byte head = r.ReadByte();
            int kind = head >> 2;
            if (kind > (int)DuelInputKind.Advance) throw new InvalidDataException($"input {i} is of no known kind");
            double at = r.ReadDouble();
            if (!double.IsFinite(at)) throw new InvalidDataException($"input {i} has no moment");
            inputs[i] = new DuelInput((DuelInputKind)kind, head & 3, at);
        }
        if (r.BaseStream.Position != body.Length) throw new InvalidDataException("bytes follow the last input");
        return new Replay
        {
            SongId = song, Difficulty = (Difficult)diff, Mashup = mashup, ChartVersion = version, Settings = settings, Mode = mode,
            PlayedAtUtc = playedAt, Won = won, Score = score, Inputs = inputs,
        };
    }

    // The mode's rate is the settings' own: a practice rate on its step, or 1 for an ordinary play.
    private static PlayMode ReadMode(BinaryReader r, float rate)
    {
        bool practice = r.ReadBoolean();
        double start = r.ReadDouble(), loopEnd = r.ReadDouble();
        bool pitchFollows = r.ReadBoolean();
        if (!practice)
            return rate == 1f && start == 0 && loopEnd == 0 && !pitchFollows ? PlayMode.Normal
                : throw new InvalidDataException("an ordinary play with practice settings");
        if (!double.IsFinite(start) || start < 0 || !double.IsFinite(loopEnd) || loopEnd < 0)
            throw new InvalidDataException("its practice start or loop is out of range");
        var mode = PlayMode.ForPractice(rate, start, loopEnd, pitchFollows);
        if ((float)mode.Rate != rate) throw new InvalidDataException($"{rate} is no practice rate");
        return mode;
    }
}
