namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// The notes a player hears where no voice leads: the attacks of the leading instrument and the drums'
/// strong hits, taken where the beat grid puts them. The grid's beat is cut into slots of at least
/// <see cref="ShortestSlotSeconds"/> (eighths at the usual tempi, sixteenths in slow music); each slot
/// holds the strongest attack within <see cref="ReachSeconds"/> of it, and a slot becomes a note when its
/// attack is strong for the music around it. Busy music fills most slots, sparse music few, and no chart
/// gets faster than a note a slot.
/// </summary>
public sealed class InstrumentNotes
{
    public const double ShortestSlotSeconds = 0.15;
    public const double ReachSeconds = 0.035;
    /// <summary>The share of the strong attacks' level (nine tenths of the slots stay under it) a slot's attack needs to be a note.</summary>
    public const float StrongShare = 0.15f;

    private readonly SpectralFeatures features;
    private readonly List<(int Frame, float Attack)> slots = new();
    private readonly float quietLevel;

    public InstrumentNotes(SpectralFeatures f, BeatGrid grid)
    {
        features = f;
        quietLevel = OnsetFinder.Percentile(f.Level, 0.9f) - LoudPassages.QuietBelowLoudDb;
        var env = TempoFinder.Novelty(f);
        double slot = grid.Period;
        while (slot / 2 >= ShortestSlotSeconds) slot /= 2;
        int reach = Math.Max(1, (int)Math.Round(ReachSeconds / f.HopSeconds));
        double end = f.TimeOf(f.Frames - 1);
        for (double t = grid.Origin - Math.Floor(grid.Origin / slot) * slot; t < end; t += slot)
        {
            int centre = f.FrameAt(t - OnsetFinder.PeakLeadSeconds), best = -1;
            for (int i = Math.Max(1, centre - reach); i <= Math.Min(f.Frames - 2, centre + reach); i++)
                if (env[i] > 0 && env[i] >= env[i - 1] && env[i] > env[i + 1] && (best < 0 || env[i] > env[best])) best = i;
            if (best >= 0) slots.Add((best, env[best]));
        }
    }

    /// <summary>
    /// The notes from <paramref name="from"/> to <paramref name="to"/> (seconds): the slots whose attack
    /// reaches <see cref="StrongShare"/> of the strong attacks there, where the music is louder than quiet;
    /// of those closer than <paramref name="spacing"/> seconds, the stronger.
    /// </summary>
    public List<DetectedNote> Between(double from, double to, double spacing = 0)
    {
        var f = features;
        var inside = slots.Where(s => f.TimeOf(s.Frame) >= from && f.TimeOf(s.Frame) < to && f.Level[s.Frame] > quietLevel).ToList();
        if (inside.Count == 0) return [];
        float strong = OnsetFinder.Percentile(inside.Select(s => s.Attack).ToArray(), 0.9f);
        var kept = new List<(int Frame, float Attack)>();
        foreach (var s in inside.Where(s => s.Attack >= StrongShare * strong).OrderByDescending(s => s.Attack))
            if (kept.All(k => Math.Abs(k.Frame - s.Frame) * f.HopSeconds >= spacing - 1e-9)) kept.Add(s);
        kept.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        var notes = new List<DetectedNote>(kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            var (frame, attack) = kept[i];
            int midi = PitchTracker.NotePitch(f, frame, i + 1 < kept.Count ? kept[i + 1].Frame : f.Frames);
            var (_, after) = OnsetFinder.LevelAround(f, frame);
            // a held chord rings on under the drums' hits, so its length is its own, not the gap to the next note
            notes.Add(new DetectedNote(f.TimeOf(frame) + OnsetFinder.PeakLeadSeconds, OnsetFinder.HeldFor(f, frame, after, f.Frames), midi, attack));
        }
        return notes;
    }
}
