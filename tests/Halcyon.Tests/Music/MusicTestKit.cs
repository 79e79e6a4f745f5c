using Halcyon.Music;

namespace Halcyon.Tests.Music;

/// <summary>Shared fixtures of the music tests: descriptions, the repository root, fresh folders.</summary>
internal static class MusicTestKit
{
    public static SongDescription Song(MusicStyle style = MusicStyle.Pop, double tempo = 120, ulong seed = 7,
        string opponent = "tilda", float offset = 0, double length = 90, string key = "D") => new()
    {
        Id = "Probe", Title = "Probe", Tempo = tempo, Key = key, Style = style, Length = length, Seed = seed,
        Category = "Test", Opponent = opponent, TimeOffset = offset,
    };

    /// <summary>A description for every style at a tempo typical of it.</summary>
    public static TheoryData<MusicStyle, double> StylesAndTempos() => new()
    {
        { MusicStyle.Pop, 96 }, { MusicStyle.Swing, 138 }, { MusicStyle.Opera, 70 }, { MusicStyle.Electro, 178 },
        { MusicStyle.Funk, 108 }, { MusicStyle.Folk, 88 }, { MusicStyle.Rock, 152 }, { MusicStyle.Dreamy, 60 },
    };

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Halcyon.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A fresh temporary folder, deleted with its contents when disposed.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("halcyon-music-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
