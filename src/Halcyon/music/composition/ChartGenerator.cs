using Halcyon.Database;

namespace Halcyon.Music;

/// <summary>
/// Charts from a score: one section per phrase (the singer's side as <c>mustHitSection</c>), a note for
/// every sung note the difficulty keeps, lane = the sung vowel. A note sung by the other side than its
/// section's gets lane code 4-7. EASY keeps the strong beats, NORMAL the beats and long off-beats,
/// HARD every sung note; each keeps the same-lane gap of <see cref="ChartRules"/> at its own speed.
/// </summary>
public static class ChartGenerator
{
    public static IReadOnlyDictionary<Difficult, SongJson> GenerateAll(Score score) =>
        Enum.GetValues<Difficult>().ToDictionary(d => d, d => Generate(score, d));

    public static SongJson Generate(Score score, Difficult diff)
    {
        float speed = ChartRules.Speed(diff, score.Description.Tempo);
        double gapSec = ChartRules.MinSameLaneGapMs(speed) / 1000.0;
        var song = new Song { song = score.Description.Id, speed = speed };
        var phrases = score.Phrases.OrderBy(p => p.Start).ToList();
        foreach (var p in phrases)
            song.notes.Add(new Notes { lengthInSteps = p.Bars * 16, mustHitSection = p.Singer == Singer.Player && !p.Instrumental });
        var freeAt = new Dictionary<(Singer, int), double>();
        var weakSinceStrong = new Dictionary<Singer, int> { [Singer.Opponent] = 0, [Singer.Player] = 0 };
        int section = 0;
        foreach (var n in score.Vocals.OrderBy(v => v.Time))
        {
            if (!Keeps(diff, n, weakSinceStrong)) continue;
            float hold = HoldLength(n.Duration * 1000, diff);
            var laneKey = (n.Singer, n.Lane);
            if (freeAt.TryGetValue(laneKey, out double free) && n.Time < free) continue;
            freeAt[laneKey] = n.Time + hold / 1000.0 + gapSec;
            while (section + 1 < phrases.Count && phrases[section + 1].Start <= n.Time + 1e-9) section++;
            var sec = song.notes[section];
            bool player = n.Singer == Singer.Player;
            int pos = n.Lane + (player == sec.mustHitSection ? 0 : 4);
            float time = (float)(Math.Round((n.Time * 1000 + score.Description.TimeOffset) * 100) / 100);
            sec.sectionNotes.Add([time, pos, hold]);
        }
        ChartText.Normalise(song);
        return new SongJson { song = song };
    }

    /// <summary>Hold length a sung note of <paramref name="durationMs"/> gets at a difficulty: 0 (a tap) below the threshold.</summary>
    public static float HoldLength(double durationMs, Difficult diff) =>
        durationMs >= ChartRules.MinHoldMs(diff) ? (float)durationMs : 0f;

    /// <summary>
    /// EASY: notes on beats 1 and 3. NORMAL: those and every other note on an eighth between them.
    /// HARD: every note.
    /// </summary>
    private static bool Keeps(Difficult diff, in SungNote n, Dictionary<Singer, int> weakSinceStrong)
    {
        bool strong = n.Step % 8 == 0;
        if (strong) weakSinceStrong[n.Singer] = 0;
        else if (n.Step % 2 == 0) weakSinceStrong[n.Singer]++;
        return diff switch
        {
            Difficult.EASY => strong,
            Difficult.NORMAL => strong || (n.Step % 2 == 0 && weakSinceStrong[n.Singer] % 2 == 1),
            _ => true,
        };
    }
}
