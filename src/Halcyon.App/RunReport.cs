using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;

namespace Halcyon.App;

/// <summary>The JSON summary written by --report when the game leaves.</summary>
public sealed class RunReport
{
    /// <summary>The game's version, so a report can be matched to the build that wrote it.</summary>
    public string Version { get; init; } = LumenConfig.VersionName;
    public double SecondsRun { get; init; }
    public int Frames { get; init; }
    /// <summary>The most memory the process held resident at once in the run (the kernel's high-water mark), in MB.</summary>
    public double PeakRssMb { get; init; }
    /// <summary>The memory the process holds resident as it leaves (a song's steady figure when the run ends in it), in MB.</summary>
    public double RssMb { get; init; }
    public BootFigures Boot { get; init; } = new();
    public FrameFigures FrameTime { get; init; } = new();
    public AllocationFigures Allocations { get; init; } = new();
    /// <summary>Times the audio device went silent because it was fed late, over the whole run.</summary>
    public long AudioDropouts { get; init; }
    /// <summary>The latency the heard clock subtracts, ms (as the device reports it, else one buffer); null without a device.</summary>
    public double? AudioLatencyMs { get; init; }
    /// <summary>Every song played in the run, in order; the last "unfinished" when the run left during a song.</summary>
    public List<SongResult> Songs { get; init; } = new();
    /// <summary>The player's gold when the run left (null before the player data was ready).</summary>
    public int? Gold { get; init; }
    /// <summary>Descriptors the process held open once the loading screen was gone and as it left (null where they cannot be counted).</summary>
    public DescriptorFigures OpenDescriptors { get; init; } = new(null, null);

    /// <summary>Open descriptors at two moments of the run: a leak shows as a rise from the first to the second.</summary>
    public sealed record DescriptorFigures(int? AfterBoot, int? AtEnd);

    public sealed class BootFigures
    {
        public double? LoadingShown { get; init; }
        public double? MainSceneLoaded { get; init; }
        public double? CatalogueReady { get; init; }
        public double? LoadingFaded { get; init; }
    }

    public sealed class FrameFigures
    {
        public double MedianMs { get; init; }
        public double P99Ms { get; init; }
        public double MaxMs { get; init; }
        /// <summary>Time between frame starts, on a host that shows frames (0 headless).</summary>
        public double IntervalMedianMs { get; init; }
        public double IntervalP99Ms { get; init; }
    }

    public sealed class AllocationFigures
    {
        public long BytesPerFrameMedian { get; init; }
        public long BytesPerFrameP99 { get; init; }
        /// <summary>The same median over frames after the first second (steady state).</summary>
        public long SteadyBytesPerFrameMedian { get; init; }
    }

    public static RunReport From(FrameStats stats, double clock, DescriptorFigures descriptors, Engine.Audio.IAudioOutput? audio = null)
    {
        var boot = GameServices.Boot;
        var steady = stats.From(60);
        return new RunReport
        {
            SecondsRun = Math.Round(clock, 3),
            Frames = stats.Frames,
            PeakRssMb = PeakResidentMb(),
            RssMb = ResidentMb(),
            Boot = new BootFigures
            {
                LoadingShown = Round(boot.LoadingShown),
                MainSceneLoaded = Round(boot.MainSceneLoaded),
                CatalogueReady = Round(boot.CatalogueReady),
                LoadingFaded = Round(boot.LoadingFaded),
            },
            FrameTime = new FrameFigures
            {
                MedianMs = Math.Round(stats.CpuMedianMs, 3),
                P99Ms = Math.Round(stats.CpuP99Ms, 3),
                MaxMs = Math.Round(stats.CpuMaxMs, 3),
                IntervalMedianMs = Math.Round(stats.IntervalMedianMs, 3),
                IntervalP99Ms = Math.Round(stats.IntervalP99Ms, 3),
            },
            OpenDescriptors = descriptors,
            Gold = Halcyon.Tovo.PlayerDataManager.Exists ? Halcyon.Tovo.PlayerDataManager.Instance.GetGold() : null,
            AudioDropouts = audio?.Dropouts ?? 0,
            AudioLatencyMs = audio?.LatencySeconds is { } latency ? Math.Round(latency * 1000, 2) : null,
            Songs = PlayRecorder.Unfinished is { } playing ? [.. PlayRecorder.Results, playing] : new List<SongResult>(PlayRecorder.Results),
            Allocations = new AllocationFigures
            {
                BytesPerFrameMedian = stats.BytesMedian,
                BytesPerFrameP99 = stats.BytesP99,
                SteadyBytesPerFrameMedian = steady.BytesMedian,
            },
        };
    }

    /// <summary>The process's peak resident memory in MB.</summary>
    public static double PeakResidentMb()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return Math.Round(self.PeakWorkingSet64 / (1024.0 * 1024.0), 1);
    }

    /// <summary>The process's resident memory now, in MB.</summary>
    public static double ResidentMb()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return Math.Round(self.WorkingSet64 / (1024.0 * 1024.0), 1);
    }

    private static double? Round(double? v) => v == null ? null : Math.Round(v.Value, 3);

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
