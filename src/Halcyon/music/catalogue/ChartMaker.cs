using Engine.Audio;
using Halcyon.Catalogue.Analysis;

namespace Halcyon.Catalogue;

/// <summary>Makes the charts of a song of the player's own from its decoded audio.</summary>
public interface IChartMaker
{
    /// <summary>Changes whenever the charts made change: charts kept from another version are made again.</summary>
    int Version { get; }

    /// <summary>
    /// Charts for <paramref name="songId"/>; reports 0 to 1 through <paramref name="progress"/> on the calling
    /// thread, throws <see cref="AnalysisException"/> with the reason, <see cref="OperationCanceledException"/> when called off.
    /// </summary>
    AutoChartResult Make(PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel);
}

/// <summary>The game's chart maker: <see cref="AutoCharter"/>.</summary>
public sealed class AutoChartMaker : IChartMaker
{
    public int Version => AutoCharter.Version;

    public AutoChartResult Make(PcmAudio audio, string songId, Action<double> progress, CancellationToken cancel) =>
        AutoCharter.Chart(audio, songId, progress, cancel);
}
