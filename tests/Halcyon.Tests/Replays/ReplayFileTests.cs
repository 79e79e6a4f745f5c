/*
 * Writes replays to bytes with ReplayFile.Write, reads them back with ReplayFile.Read and compares
 * the two, without touching the disk. Most tests begin from Sample(), change a copy of it or spoil
 * its written bytes, and expect either an equal replay with a null refusal or a null replay with a
 * refusal that names the reason. The last tests leave the file format and check ChartVersion and
 * PlayArchive.Mismatch, which tie a replay to the chart it was played on. Chart is the shared
 * base: its version at offset 0.25 is stored in each sample, so those tests must use that same
 * offset to get a match.
 */
using Halcyon.Database;
using Halcyon.Replays;

namespace Halcyon.Tests.Replays;

/// <summary>The replay file on its own: what goes in comes out, and what is not a sound replay of this game is refused with its reason.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Shared by the tests and not altered by them; a test that needs another chart builds its own
    /// Song, so the version in Sample() stays valid.
    /// </summary>
    private static readonly Song Chart = new()
    {
        song = "Hexwire", speed = 2.5f,
        notes = [new Notes { mustHitSection = true, sectionData = [new SectionNotes(1000, 0, 0), new SectionNotes(1500, 2, 400)] }],
    };

    /// <summary>
    /// Gives a new replay on each call. The input moments are awkward on purpose: one is negative,
    /// one has six decimals, one is earlier than the input before it and the last lies beyond an
    /// hour. A format that sorted, rounded or clamped them would fail the equality checks. The play
    /// time carries 250 ms, so a format that kept whole seconds would fail too.
    /// </summary>
    public static Replay Sample() => new()
    {
        SongId = "Hexwire", Difficulty = Difficult.HARD, Mashup = true, ChartVersion = ChartVersion.Of(Chart, 0.25f),
        Settings = new PlaySettings(1.5f, -12f, 4f, 1f), PlayedAtUtc = new DateTime(2027, 1, 4, 22, 30, 1, 250, DateTimeKind.Utc),
        Won = true, Score = 12345,
        Inputs =
        [
            new DuelInput(DuelInputKind.Press, 0, -0.25),
            new DuelInput(DuelInputKind.Press, 3, 1.000123),
            new DuelInput(DuelInputKind.Advance, 0, 1.016667),
            new DuelInput(DuelInputKind.Release, 3, 0.999999), // handed over after the advance it came before
            new DuelInput(DuelInputKind.Release, 0, 3600.5),
        ],
    };

    [Fact]
    public void A_replay_comes_back_as_it_was_written()
    {
        var replay = Sample();
        var read = ReplayFile.Read(ReplayFile.Write(replay), out var refusal);

        Assert.Null(refusal);
        Assert.NotNull(read);
        Assert.Equal((replay.SongId, replay.Difficulty, replay.Mashup, replay.Settings, replay.PlayedAtUtc, replay.Won, replay.Score),
            (read.SongId, read.Difficulty, read.Mashup, read.Settings, read.PlayedAtUtc, read.Won, read.Score));
        Assert.Equal(replay.ChartVersion, read.ChartVersion);
        // Moments come back as the very numbers the rules judged, not merely close ones.
        Assert.Equal(replay.Inputs, read.Inputs);
    }

    [Fact]
    public void A_practice_run_comes_back_with_how_it_was_played()
    {
        // The rate stands in two places, Settings.Rate and the practice mode, and both must say
        // 0.75 here: a file in which they disagree is refused.
        var replay = Sample() with
        {
            Settings = new PlaySettings(1.5f, -12f, 4f, 0.75f),
            Mode = PlayMode.ForPractice(0.75, startSeconds: 65.25, loopEndSeconds: 80, pitchFollowsRate: true),
        };
        var read = ReplayFile.Read(ReplayFile.Write(replay), out var refusal);
        // The refusal doubles as the assertion's message, so a failed read tells why it was
        // refused.
        Assert.True(read != null, refusal);
        Assert.Equal((replay.Settings, replay.Mode), (read.Settings, read.Mode));
        Assert.Equal(replay.Inputs, read.Inputs);
    }

    [Theory]
    [InlineData(1f, null)]
    [InlineData(0.75f, "practice run at 0.75× recorded by an older version of the game")]
    public void A_first_format_file_reads_as_an_ordinary_play(float rate, string? reason)
    {
        // Only the rate differs from the sample. This replay is the expected value, and its rate
        // also picks which stored file FirstFormat returns; the bytes are not written by the
        // current ReplayFile.Write.
        var replay = Sample() with { Settings = Sample().Settings with { Rate = rate } };
        var read = ReplayFile.Read(FirstFormat(replay), out var refusal);
        if (reason != null)
        {
            Assert.Null(read);
            Assert.True(refusal?.Contains(reason) == true, refusal);
            return;
        }
        Assert.True(read != null, refusal);
        // The old format holds no play mode, so a file at rate 1 must come back as
        // PlayMode.Normal. At 0.75 that would be a contradiction, which is why the other case
        // expects a refusal.
        Assert.Equal((replay.SongId, replay.Settings, PlayMode.Normal, replay.Score), (read.SongId, read.Settings, read.Mode, read.Score));
        Assert.Equal(replay.Inputs, read.Inputs);
    }

    /// <summary>
    /// Both replays can be written; it is the read that must find the contradiction. The first has
    /// rate 0.8 with no practice mode set, the second has 0.77 in its settings against 0.75 in its
    /// mode.
    /// </summary>
    public static TheoryData<string, Replay> Inconsistent => new()
    {
        { "an ordinary play at another rate", Sample() with { Settings = new PlaySettings(Rate: 0.8f) } },
        { "a practice rate off its step", Sample() with { Settings = new PlaySettings(Rate: 0.77f), Mode = PlayMode.ForPractice(0.75) } },
    };

    [Theory]
    [MemberData(nameof(Inconsistent))]
    public void A_file_whose_rate_and_practice_disagree_is_refused_as_damaged(string what, Replay replay)
    {
        Assert.Null(ReplayFile.Read(ReplayFile.Write(replay), out var refusal));
        Assert.True(refusal?.StartsWith("it is damaged") == true, $"{what}: {refusal}");
    }

    /// <summary>The sample as the first format wrote it (no record of how it was played), at rate 1 and at 0.75.</summary>
    private static byte[] FirstFormat(Replay replay) => Convert.FromBase64String(replay.Settings.Rate == 1f
        ? "SFJQTAEAdgAAAGP3SK0ozyxKZWJkZa1Vq3mrZ8gdcG1KwMvsWXueXeqobjnf8viUTmvffrNPSo8vPVrEyMDAwHDAnoHB4SADQ4MDA0ODPaOlAQMDK0icgYHhwn7m8sX9PxsYPthzeBzaN9fF5YM9+0tuxed//7+3ZwErUVzjAAB52pP7sAae4Q=="
        : "SFJQTAEAdgAAAGP3SK0ozyxKZWJkZa1Vq3mrZ8gdcG1KwMvsWXueXeqobjnf8viUTmvffrNPSo8vPVrEyMDAwHDAnoHB4SADQ4MDA4ODPaOlAQMDK0icgYHhwn7m8sX9PxsYPthzeBzaN9fF5YM9+0tuxed//7+3ZwErUVzjAACiFDz6RrDs3Q==");

    [Fact]
    public void A_chart_with_any_note_moved_has_another_version()
    {
        // The version must depend on nothing but the chart and the offset: the same pair gives an
        // equal version, while another offset gives a different one even with the same notes.
        var version = ChartVersion.Of(Chart, 0.25f);
        Assert.Equal(version, ChartVersion.Of(Chart, 0.25f));
        Assert.NotEqual(version, ChartVersion.Of(Chart, 0.5f));
        // Identical to Chart except that the second note sits at 1501 instead of 1500, the
        // smallest whole step, so the version must notice even that.
        var moved = new Song
        {
            song = Chart.song, speed = Chart.speed,
            notes = [new Notes { mustHitSection = true, sectionData = [new SectionNotes(1000, 0, 0), new SectionNotes(1501, 2, 400)] }],
        };
        Assert.NotEqual(version, ChartVersion.Of(moved, 0.25f));
    }

    /// <summary>
    /// Each row spoils a well-formed file in one way and names a part of the refusal it must cause.
    /// The byte at index 4 holds the format number, so writing 3 there makes the file look newer
    /// than the supported 2. Flipping one bit leaves the length right, so only the check can catch
    /// it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refused => new()
    {
        { "empty", _ => [], "not a replay file" },
        { "a picture", _ => [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0], "not a replay file" },
        { "a newer format", b => With(b, 4, 3), "newer version of the game (replay format 3; this one reads up to 2)" },
        { "cut short", b => b[..^9], "damaged (it is cut short" },
        { "a byte too many", b => [.. b, 0], "damaged (it is cut short or has bytes too many)" },
        { "a flipped bit", b => With(b, b.Length - 20, (byte)(b[^20] ^ 4)), "damaged (its check does not match" },
        { "a header only", b => b[..6], "damaged (its header is incomplete)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_no_sound_replay_is_refused_with_its_reason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var bytes = spoil(ReplayFile.Write(Sample()));
        Assert.Null(ReplayFile.Read(bytes, out var refusal));
        Assert.True(refusal?.Contains(reason) == true, $"{what}: {refusal}");
    }

    /// <summary>
    /// Changes a clone, so the caller's array stays as it was; the index must lie inside the array.
    /// </summary>
    private static byte[] With(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    [Fact]
    public void A_replay_is_refused_for_a_song_this_game_lacks_or_a_chart_that_changed()
    {
        var replay = Sample();
        // Offset 0.25 and Chart on all three difficulties give the version stored in the sample,
        // so Mismatch first returns null. Raising the offset to 0.3 below is then enough to make
        // the chart count as changed, though no note moved.
        var song = new SongData { song = "Hexwire", timeDataOffset = 0.25f, dataEasy = Chart, dataNormal = Chart, dataHard = Chart };
        Assert.Null(PlayArchive.Mismatch(replay, song));
        Assert.Equal("this game has no song 'Hexwire'", PlayArchive.Mismatch(replay, null));
        song.timeDataOffset = 0.3f;
        Assert.Equal("the chart of Hexwire (HARD) has changed since the replay was recorded", PlayArchive.Mismatch(replay, song));
    }
}
