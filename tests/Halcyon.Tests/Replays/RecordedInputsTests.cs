namespace Halcyon.Tests.Replays;

/// <summary>What the duel's rules tell of their inputs: every press and release, and only the advances that moved something, each before its effects.</summary>
public sealed class RecordedInputsTests
{
    private sealed class Note(int lane, double moment, float holdUnits = 0) : IDuelNote
    {
        public int Lane => lane;
        public double MomentSeconds => moment;
        public float Speed => -768f;
        public float HoldUnits => holdUnits;
        public float HoldMs => 0;
        public bool Taken { get; set; }
        public bool HoldRanOut { get; set; }
    }

    [Fact]
    public void Only_advances_that_move_something_are_told_and_each_before_what_it_causes()
    {
        var rules = new DuelRules<Note>();
        rules.Begin(-768f, 1f);
        var told = new List<string>();
        rules.Fed += i => told.Add($"{i.Kind} {i.Lane} {i.SongSeconds}");
        rules.Judged += j => told.Add($"judged {j.Kind}");
        rules.HoldTicked += _ => told.Add("tick");
        rules.Lanes[0].Add(new Note(0, 1.0, holdUnits: 300));
        rules.Lanes[1].Add(new Note(1, 1.2));

        rules.Advance(0.5);             // nothing due: not told
        rules.Press(0, 1.0);
        rules.Advance(1.05);            // no tick due yet: not told
        rules.Advance(1.1);             // a tick
        rules.Release(0, 1.15);
        rules.Advance(1.2);             // nothing
        rules.Advance(2.0);             // the untaken note is missed

        Assert.Equal(
        [
            "Press 0 1", "judged Perfect", "Advance 0 1.1", "tick", "Release 0 1.15", "Advance 0 2", "judged Miss",
        ], told);
    }
}
