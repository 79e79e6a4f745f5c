/*
 * Checks the scores that Composer makes from a description, as notes and phrases and without
 * rendering a sound. Descriptions come from MusicTestKit.Song, where each test sets just the
 * members it cares about. The tests cover repeatability by seed, the layout of phrases, the
 * singers' registers, the differences between styles, repeated choruses, the key's mode and loops.
 * Times in a score are seconds, so several tests convert them to beats or bars first.
 */
using Halcyon.Music;

namespace Halcyon.Tests.Music;

public class ComposerTests
{
    [Fact]
    public void SameSeedSameScoreOtherSeedOtherScore()
    {
        var a = Composer.Compose(MusicTestKit.Song(seed: 11));
        var b = Composer.Compose(MusicTestKit.Song(seed: 11));
        var c = Composer.Compose(MusicTestKit.Song(seed: 12));
        Assert.Equal(a.Vocals, b.Vocals);
        Assert.Equal(a.Tones, b.Tones);
        Assert.Equal(a.Drums, b.Drums);
        Assert.NotEqual(a.Vocals, c.Vocals);
    }

    [Theory]
    [MemberData(nameof(MusicTestKit.StylesAndTempos), MemberType = typeof(MusicTestKit))]
    public void PhrasesAlternateAfterAnIntroAndSingersNeverOverlap(MusicStyle style, double tempo)
    {
        var s = Composer.Compose(MusicTestKit.Song(style, tempo, length: 180));
        Assert.True(s.Vocals[0].Time >= Composer.FirstNoteEarliest, $"first note at {s.Vocals[0].Time:F3} s");
        Assert.True(s.Phrases[0].Instrumental);
        var sung = s.Phrases.Where(p => !p.Instrumental).ToList();
        Assert.True(sung.Count >= 8);
        // Steps through the sung phrases in pairs, opponent then player; an unpaired last phrase
        // is left unchecked.
        for (int i = 0; i + 1 < sung.Count; i += 2)
            Assert.Equal((Singer.Opponent, Singer.Player), (sung[i].Singer, sung[i + 1].Singer));
        Assert.All(sung, p => Assert.Contains(p.Bars, new[] { 2, 4 }));
        for (int i = 0; i + 1 < s.Vocals.Count; i++)
            Assert.True(s.Vocals[i].Time + s.Vocals[i].Duration < s.Vocals[i + 1].Time, $"notes overlap at {s.Vocals[i].Time:F3} s");
        // The last note must end more than a second before the song does.
        Assert.True(s.Vocals[^1].Time + s.Vocals[^1].Duration < s.Length - 1);
        Assert.All(s.Vocals, v => Assert.InRange(v.Lane, 0, 3));
        Assert.Equal(4, s.Vocals.Select(v => v.Lane).Distinct().Count());
    }

    [Fact]
    public void EachSingerKeepsToTheirOwnRegister()
    {
        var s = Composer.Compose(MusicTestKit.Song(opponent: "grizz"));
        double Mean(Singer who) => s.Vocals.Where(v => v.Singer == who).Average(v => v.Midi);
        // Midi counts semitones, so the average gap has to be wider than a fifth.
        Assert.True(Mean(Singer.Player) - Mean(Singer.Opponent) > 7, "the bear sings well below the player");
    }

    [Fact]
    public void StylesDifferInGrooveHarmonyAndSound()
    {
        var electro = Composer.Compose(MusicTestKit.Song(MusicStyle.Electro, 150));
        var swing = Composer.Compose(MusicTestKit.Song(MusicStyle.Swing, 150));
        double beat = 60.0 / 150;
        // four on the floor: a kick on every beat of a verse bar; swing feathers only two
        int KicksInBar(Score s, int bar) => s.Drums.Count(d => d.Drum == Drum.Kick && d.Time >= bar * 4 * beat - 1e-6 && d.Time < (bar + 1) * 4 * beat - 1e-6);
        // Bars count from zero and a beat lasts 0.4 s here, so bar 4 runs from 6.4 s to 8.0 s.
        // Both edges are moved 1e-6 s earlier, which keeps a kick on the bar line in the bar it
        // opens despite rounding.
        Assert.Equal(4, KicksInBar(electro, 4));
        Assert.Equal(2, KicksInBar(swing, 4));
        // swung off-beats land late of the straight grid
        double OffGrid(Score s) => s.Drums.Where(d => d.Drum == Drum.Hat).Select(d => d.Time / (beat / 4) % 1).Max(f => Math.Min(f, 1 - f));
        // OffGrid gives the largest distance of a hat from the nearest sixteenth, in sixteenths,
        // so 0.5 is the most it can be. A hat two thirds into a beat lies at 2.667 sixteenths and
        // is 0.333 off.
        Assert.True(OffGrid(swing) > 0.3);
        Assert.True(OffGrid(electro) < 1e-6);
        Assert.NotEqual(electro.Key.Mode, swing.Key.Mode);
        Assert.Empty(electro.Tones.Select(t => t.Sound).Intersect(swing.Tones.Select(t => t.Sound)));
    }

    [Fact]
    public void LaterChorusesSingTheFirstChorusTune()
    {
        var s = Composer.Compose(MusicTestKit.Song(MusicStyle.Pop, 128, length: 180));
        // Writes a phrase as beat and pitch pairs counted from its own start, so the same melody
        // gives the same text wherever it stands in the song.
        string Tune(Phrase p) => string.Join(' ', s.Vocals
            .Where(v => v.Singer == p.Singer && v.Time >= p.Start && v.Time < p.End)
            .Select(v => $"{Math.Round((v.Time - p.Start) / s.SecondsPerBeat, 2)}:{v.Midi}"));
        var tunes = s.Phrases.Where(p => !p.Instrumental && p.Bars == 2 && p.Singer == Singer.Player).Select(Tune).ToList();
        Assert.True(tunes.Count >= 8);
        // The difference counts repeats: eight phrases with five distinct tunes give 3.
        Assert.True(tunes.Count - tunes.Distinct().Count() >= 3, "choruses repeat");
    }

    [Fact]
    public void AKeyWithoutAModeTakesTheStyles()
    {
        Assert.Equal(Mode.Phrygian, Composer.Compose(MusicTestKit.Song(MusicStyle.Electro, key: "E")).Key.Mode);
        Assert.Equal(Mode.Major, Composer.Compose(MusicTestKit.Song(MusicStyle.Electro, key: "E major")).Key.Mode);
    }

    [Fact]
    public void ALoopIsWholeBarsWithoutSingers()
    {
        // A four-beat bar at tempo 100 lasts 2.4 s, so 30 s would be 12.5 bars and the composer
        // has to settle on another length to end on a bar line.
        var d = MusicTestKit.Song(tempo: 100) with { Loop = true, Length = 30 };
        var s = Composer.Compose(d);
        Assert.Empty(s.Vocals);
        double bars = s.Length / 2.4;
        Assert.Equal(Math.Round(bars), bars, 9);
        // AudioLength must foretell the composed length from the description alone.
        Assert.Equal(Composer.AudioLength(d), s.Length, 9);
        Assert.Contains(s.Tones, t => t.Sound == s.Style.LeadSound);
    }
}
