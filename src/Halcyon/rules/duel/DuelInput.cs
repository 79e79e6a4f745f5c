namespace Halcyon;

/// <summary>What the duel's rules are handed: a press, a release, or the song reaching a moment.</summary>
public enum DuelInputKind : byte { Press = 0, Release = 1, Advance = 2 }

/// <summary>One thing handed to the duel's rules, at its song moment (seconds, exactly as the rules were given it).</summary>
public readonly record struct DuelInput(DuelInputKind Kind, int Lane, double SongSeconds)
{
    /// <summary>Hands this input to <paramref name="rules"/>.</summary>
    public void FeedTo<TNote>(DuelRules<TNote> rules) where TNote : class, IDuelNote
    {
        switch (Kind)
        {
            case DuelInputKind.Press: rules.Press(Lane, SongSeconds); break;
            case DuelInputKind.Release: rules.Release(Lane, SongSeconds); break;
            default: rules.Advance(SongSeconds); break;
        }
    }
}
