/*
 * Checks the charts generated from composed scores: that they are playable, get denser and faster
 * with difficulty, and keep to the singers and phrases of the score. Most tests compose a song
 * from the test kit, generate one or all difficulties and compare the notes with the score they
 * came from. The second class checks the speed rule alone, over a range of tempos.
 */
using Halcyon.Database;
using Halcyon.Music;
using Halcyon.Tests.Music;

namespace Halcyon.Tests.Charts;

public class ChartGeneratorTests
{
    private static readonly Difficult[] All = [Difficult.EASY, Difficult.NORMAL, Difficult.HARD];

    /// <summary>
    /// Lists each note with its side, which has to be worked out here because the same lane code
    /// means player or opponent depending on its section.
    /// </summary>
    private static IEnumerable<(SectionNotes Note, bool Player)> NotesOf(Song s) =>
        s.notes.SelectMany(sec => sec.sectionData.Select(n => (n, n.IsPlayerNote(sec.mustHitSection))));

    [Theory]
    [MemberData(nameof(MusicTestKit.StylesAndTempos), MemberType = typeof(MusicTestKit))]
    public void ChartsArePlayable(MusicStyle style, double tempo)
    {
        var score = Composer.Compose(MusicTestKit.Song(style, tempo, length: 150, offset: 30));
        var charts = ChartGenerator.GenerateAll(score);
        foreach (var diff in All)
        {
            var song = charts[diff].song;
            Assert.Null(ChartRules.Fault(song, diff, 30));
            // Note times include the song's 30 ms offset, so the two seconds of lead-in are
            // counted from there.
            Assert.True(NotesOf(song).Min(n => n.Note.timeStart) >= 2000 + 30, $"{diff}: first note too early");
        }
        int Count(Difficult d) => NotesOf(charts[d].song).Count();
        Assert.True(Count(Difficult.EASY) < Count(Difficult.NORMAL) && Count(Difficult.NORMAL) < Count(Difficult.HARD),
            $"density {Count(Difficult.EASY)} / {Count(Difficult.NORMAL)} / {Count(Difficult.HARD)}");
        // Hard keeps each sung note; the easier charts are thinned from the same score, hence the
        // strictly rising counts above.
        Assert.Equal(score.Vocals.Count, Count(Difficult.HARD));
        Assert.True(charts[Difficult.EASY].song.speed < charts[Difficult.NORMAL].song.speed);
        Assert.True(charts[Difficult.NORMAL].song.speed < charts[Difficult.HARD].song.speed);
    }

    [Fact]
    public void EveryNoteIsOnTheSideOfItsSingerAndSomeCrossTheirSection()
    {
        var score = Composer.Compose(MusicTestKit.Song(MusicStyle.Pop, 128, length: 180));
        var hard = ChartGenerator.Generate(score, Difficult.HARD).song;
        // Keys must be rounded just as chart times are, to hundredths of a millisecond and then to
        // float, or the lookup below throws. Two sung notes at one time would make ToDictionary
        // throw.
        var bySung = score.Vocals.ToDictionary(v => (float)Math.Round(v.Time * 1000, 2));
        int crossing = 0;
        foreach (var sec in hard.notes)
            foreach (var n in sec.sectionData)
            {
                var sung = bySung[n.timeStart];
                Assert.Equal(sung.Singer == Singer.Player, n.IsPlayerNote(sec.mustHitSection));
                Assert.Equal(sung.Lane, n.Lane);
                // Codes 4 to 7 belong to the side that does not own the section. At least one note
                // must cross, and at most a tenth of them.
                if (n.pos > 3) crossing++;
            }
        Assert.InRange(crossing, 1, NotesOf(hard).Count() / 10);
    }

    /// <summary>
    /// Each phrase gives one section, at 16 steps a bar, so 2 bars make 32. An instrumental phrase
    /// is never the player's section, and the opening section stays empty.
    /// </summary>
    [Fact]
    public void SectionsFollowThePhrases()
    {
        var score = Composer.Compose(MusicTestKit.Song());
        var song = ChartGenerator.Generate(score, Difficult.NORMAL).song;
        Assert.Equal(score.Phrases.Count, song.notes.Count);
        for (int i = 0; i < score.Phrases.Count; i++)
        {
            var p = score.Phrases[i];
            Assert.Equal(p.Singer == Singer.Player && !p.Instrumental, song.notes[i].mustHitSection);
            Assert.Equal(p.Bars * 16, song.notes[i].lengthInSteps);
        }
        Assert.Empty(song.notes[0].sectionData);
    }

    /// <summary>
    /// The threshold depends on difficulty and is inclusive: on hard 176 ms is a hold and 175.9 is
    /// not. Below it the length becomes 0, a plain tap; from it up the sung length is kept.
    /// </summary>
    [Theory]
    [InlineData(175.9, Difficult.HARD, 0f)]
    [InlineData(176, Difficult.HARD, 176f)]
    [InlineData(299, Difficult.NORMAL, 0f)]
    [InlineData(450, Difficult.EASY, 450f)]
    public void SungLengthsFromTheThresholdUpBecomeHolds(double sungMs, Difficult diff, float hold) =>
        Assert.Equal(hold, ChartGenerator.HoldLength(sungMs, diff));

    [Fact]
    public void GeneratedTextLoadsBackUnchanged()
    {
        // The text parsed back is written without section data, so the parser has to rebuild it;
        // the comparison includes it.
        var chart = ChartGenerator.Generate(Composer.Compose(MusicTestKit.Song(MusicStyle.Funk, 104)), Difficult.HARD);
        var back = ChartText.Parse(ChartText.Write(chart));
        Assert.Equal(ChartText.Write(chart, true), ChartText.Write(back, true));
    }
}

public class ChartSpeedTests
{
    /// <summary>
    /// Each range is widened by 0.01 at both ends, since a speed is shifted slightly to make its
    /// travel time a whole hundredth of a second.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(118)]
    [InlineData(172)]
    [InlineData(220)]
    public void SpeedsRiseWithDifficultyAndTravelWholeHundredths(double bpm)
    {
        float easy = ChartRules.Speed(Difficult.EASY, bpm), normal = ChartRules.Speed(Difficult.NORMAL, bpm), hard = ChartRules.Speed(Difficult.HARD, bpm);
        Assert.InRange(easy, 0.99f, 1.31f);
        Assert.InRange(normal, 1.39f, 1.81f);
        Assert.InRange(hard, 1.89f, 2.61f);
        foreach (float s in new[] { easy, normal, hard })
        {
            // the game's own arithmetic: 1920 / (768 s), waited as 5 - that, to the nearest hundredth
            float travel = 1920f / (768f * s);
            // A speed of 1.25 travels 2.00 s and waits 3.00, which passes; 1.3 would travel 1.923
            // s and fail.
            double wait = 5 - travel;
            Assert.Equal(Math.Round(wait, 2), wait, 4);
        }
    }
}
