using Engine.Audio;
using Halcyon.Database;

namespace Halcyon.Catalogue;

/// <summary>Three charts made from a song's audio, with what the analysis found.</summary>
public sealed record GeneratedCharts(IReadOnlyDictionary<Difficult, SongJson> Charts, double Tempo, double Seconds, float TimeOffsetMs);

/// <summary>Audio that no charts can be made from; the message is the reason, as a player reads it.</summary>
public sealed class ChartMakingException(string reason) : Exception(reason);

/// <summary>Makes the charts of a song of the player's own from its decoded audio.</summary>
public interface IChartMaker
{
    /// <summary>Changes whenever the charts made change: charts kept from another version are made again.</summary>
    int Version { get; }

    /// <summary>
    /// Charts for <paramref name="songId"/>; reports 0 to 1 through <paramref name="progress"/> on the calling
    /// thread, throws <see cref="ChartMakingException"/> with the reason, <see cref="OperationCanceledException"/> when called off.
    /// </summary>
    GeneratedCharts Make(PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel);
}
