using System.Globalization;

namespace Halcyon;

/// <summary>
/// How one play is played, fixed when it starts: the ordinary way, or as practice, at a rate of the music,
/// from a point of the song and looping a passage. The duel reads it from its manager
/// (<c>GameplayManager.PlayMode</c>); what a play records of itself (its rate among them) comes from here.
/// </summary>
public sealed record PlayMode
{
    public const double MinRate = 0.5, MaxRate = 1.5, RateStep = 0.05;

    /// <summary>An ordinary play: the whole song at its own speed, paid and recorded.</summary>
    public static PlayMode Normal { get; } = new();

    /// <summary>Practice pays nothing, stores no best, unlocks nothing and counts no play.</summary>
    public bool Practice { get; private init; }

    /// <summary>Song seconds per second heard: 1, or in practice 0.5 to 1.5 by 0.05.</summary>
    public double Rate { get; private init; } = 1;

    /// <summary>The song second the play starts from; notes before it are not played.</summary>
    public double StartSeconds { get; private init; }

    /// <summary>The song second at which a practice loop goes back to <see cref="StartSeconds"/>; 0: no loop.</summary>
    public double LoopEndSeconds { get; private init; }

    /// <summary>The music's pitch moves with the rate (a tape run faster) instead of being kept.</summary>
    public bool PitchFollowsRate { get; private init; }

    public bool Loops => LoopEndSeconds > StartSeconds;

    /// <summary>The music is played changed: at another rate, or from a later point.</summary>
    public bool ChangesMusic => Rate != 1 || StartSeconds > 0;

    /// <summary>
    /// A practice run at <paramref name="rate"/> (kept within 0.5 to 1.5 and put on its 0.05 step) from
    /// <paramref name="startSeconds"/>, looping back there at <paramref name="loopEndSeconds"/> when it lies after it.
    /// </summary>
    public static PlayMode ForPractice(double rate, double startSeconds = 0, double loopEndSeconds = 0, bool pitchFollowsRate = false)
    {
        double start = Math.Max(0, double.IsFinite(startSeconds) ? startSeconds : 0);
        return new PlayMode
        {
            Practice = true,
            Rate = CleanRate(rate),
            StartSeconds = start,
            LoopEndSeconds = loopEndSeconds > start ? loopEndSeconds : 0,
            PitchFollowsRate = pitchFollowsRate,
        };
    }

    /// <summary>The nearest practice rate: within 0.5 to 1.5, on a step of 0.05.</summary>
    public static double CleanRate(double rate) =>
        double.IsFinite(rate) ? Math.Round(Math.Round(Math.Clamp(rate, MinRate, MaxRate) / RateStep) * RateStep, 2) : 1;

    /// <summary>"0.75×".</summary>
    public static string RateText(double rate) => rate.ToString("0.00", CultureInfo.InvariantCulture) + "×";

    /// <summary>"1:05" for song seconds.</summary>
    public static string TimeText(double seconds)
    {
        int s = (int)Math.Floor(Math.Max(0, seconds));
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>How the end screens mark a practice run: "PRACTICE · 0.75× · from 1:05 · loop to 1:20".</summary>
    public string Describe()
    {
        if (!Practice) return "";
        var text = "PRACTICE · " + RateText(Rate);
        if (StartSeconds > 0) text += " · from " + TimeText(StartSeconds);
        if (Loops) text += " · loop to " + TimeText(LoopEndSeconds);
        return text;
    }
}
