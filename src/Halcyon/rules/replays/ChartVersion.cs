using System.Security.Cryptography;
using Halcyon.Database;

namespace Halcyon.Replays;

/// <summary>
/// A chart's version: a SHA-256 of everything that places its notes (speed, the song's time offset, every
/// section's side and every note's time, lane and hold), so a replay knows the chart it was played on.
/// </summary>
public static class ChartVersion
{
    public const int Length = 32;

    public static byte[] Of(Song chart, float timeDataOffset)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write(chart.speed);
            w.Write(timeDataOffset);
            w.Write(chart.notes.Count);
            foreach (var section in chart.notes)
            {
                w.Write(section.mustHitSection);
                w.Write(section.sectionData.Count);
                foreach (var note in section.sectionData)
                {
                    w.Write(note.timeStart);
                    w.Write(note.pos);
                    w.Write(note.length);
                }
            }
        }
        return SHA256.HashData(buffer.ToArray());
    }

    /// <summary>The version of <paramref name="song"/>'s chart of <paramref name="diff"/>, or null when it has none.</summary>
    public static byte[]? Of(SongData song, Difficult diff) =>
        song.GetSongDataDiff(diff) is { } chart ? Of(chart, song.timeDataOffset) : null;
}
