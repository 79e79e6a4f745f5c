using Halcyon.Catalogue.Analysis;
using Halcyon.Music;

namespace Halcyon.Tests.Analysis;

public class PhrasePlanTests
{
    [Theory]
    [InlineData(120, 0.5)]   // the grid's own beat 1 is a bar's second beat
    [InlineData(90, 1.1)]
    [InlineData(76, 0.3)]    // slow bars: a line of two bars is the shortest phrase
    public void PhrasesStartWhereTheSungLinesStartAndAlternate(double bpm, double origin)
    {
        double beat = 60 / bpm;
        var grid = new BeatGrid(origin, beat, 1);
        // lines of seven eighths and a rest, two bars long, the first bar line three beats after the origin
        var lineStarts = new List<double>();
        var notes = new List<double>();
        for (double start = origin + 3 * beat; start < 60; start += 8 * beat)
        {
            lineStarts.Add(start);
            for (int i = 0; i < 7; i++) notes.Add(start + i * beat / 2);
        }
        var phrases = PhrasePlan.Plan(notes, grid, 64);

        var sung = phrases.Where(p => p.Sung).ToList();
        Assert.All(sung, p => Assert.Contains(lineStarts, s => Math.Abs(s - p.Start) < 1e-6));
        Assert.All(sung, p => Assert.InRange(p.End - p.Start, PhrasePlan.ShortestSeconds - 1e-6, PhrasePlan.LongestSeconds + 1e-6));
        Assert.Equal(Singer.Opponent, sung[0].Singer);
        for (int i = 1; i < sung.Count; i++) Assert.NotEqual(sung[i - 1].Singer, sung[i].Singer);
        // the phrases tile the song from a bar line at or before its start
        Assert.InRange(phrases[0].Start, -4 * beat, 0);
        for (int i = 1; i < phrases.Count; i++) Assert.Equal(phrases[i - 1].End, phrases[i].Start, 6);
        Assert.True(phrases[^1].End >= 64);
    }
}
