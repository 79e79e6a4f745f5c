/*
 * Splits the command line into options and positional words, then runs the command named by the
 * first word. RepoPaths turns the repository root into the asset paths the commands work on and
 * lists or loads the song descriptions. Exit code 2 means wrong usage, and 1 a caught failure or
 * an onset check that did not pass; the other commands return 0 when they finish.
 */
using System.Diagnostics;
using Halcyon.Music;
using Halcyon.Music.Synth;

namespace Halcyon.Tools;

/// <summary>The music tool's commands.</summary>
internal static class ToolCommands
{
    private const string Usage = """
        usage: dotnet run --project tools/Halcyon.Tools -- COMMAND [options]
          render ID OUT-DIR     write instrumental.wav and vocals.wav of a song (or a menu-music loop as loop.wav)
          charts                regenerate every song's easy/normal/hard.json from its song.json
          onsets                check every chart note against an onset in the rendered vocals
          sounds                regenerate the sound effects in assets/sounds/
          icons OUT-DIR         draw the game's icon into OUT-DIR/hicolor/ at the icon theme's sizes
        options: --root DIR (repository root, default: found from the working folder)
                 --data-dir DIR (for onsets: the game's data folder whose cache/ to use, default: the game's cache)
        """;

    public static int Run(string[] args)
    {
        var rest = new List<string>();
        string? root = null, dataDir = null;
        // Options may stand before or after the command: "--root /r render a out" leaves render, a
        // and out in rest. An option in last place has no value to take and is kept as a
        // positional word.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];
            else if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
            else rest.Add(args[i]);
        }
        if (rest.Count == 0) { Console.Error.WriteLine(Usage); return 2; }
        try
        {
            // Inside the try because FindRoot throws an IOException when it finds no root, which
            // then ends as a message. With --root given, no search is made.
            var repo = new RepoPaths(root ?? RepoPaths.FindRoot(Environment.CurrentDirectory));
            // The counts in the guards include the command word itself, so render with its two
            // arguments needs 3. A wrong count falls through to the usage text.
            return rest[0] switch
            {
                "render" when rest.Count == 3 => Render(repo, rest[1], rest[2]),
                "charts" => ChartsCommand.Run(repo),
                "onsets" => OnsetsCommand.Run(repo, dataDir != null ? Path.Combine(dataDir, "cache") : RepoPaths.DefaultCacheDir()),
                "sounds" => SoundsCommand.Run(repo),
                "icons" when rest.Count == 2 => IconsCommand.Run(repo, rest[1]),
                _ => Fail(Usage),
            };
        }
        catch (Exception e) when (e is SongDescriptionException or IOException or InvalidDataException or Halcyon.Database.ChartTextException)
        {
            // Bad descriptions, charts and files end as one line on the error stream; other
            // exception types pass through with their stack trace.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>
    /// Composes and renders one song or menu loop. Composing is timed here, while the rendering
    /// time comes from the renderer's own result.
    /// </summary>
    private static int Render(RepoPaths repo, string id, string outDir)
    {
        var d = repo.FindDescription(id);
        var clock = Stopwatch.StartNew();
        var score = Composer.Compose(d);
        double composeMs = clock.Elapsed.TotalMilliseconds;
        var r = SongRenderer.Render(score);
        Directory.CreateDirectory(outDir);
        if (d.Loop)
        {
            // A loop is written as one file, so the two stems are added element by element; Zip
            // pairs equal positions, which needs the same sample layout in both.
            var mix = r.Instrumental.Zip(r.Vocals, (a, b) => a + b).ToArray();
            WavFile.Write(Path.Combine(outDir, "loop.wav"), mix, r.SampleRate, 2);
        }
        else
        {
            WavFile.Write(Path.Combine(outDir, "instrumental.wav"), r.Instrumental, r.SampleRate, 2);
            WavFile.Write(Path.Combine(outDir, "vocals.wav"), r.Vocals, r.SampleRate, 2);
        }
        Console.WriteLine($"{d.Id}: {score.Length:F1} s, {d.Tempo} bpm, {d.Style}, {score.Vocals.Count} sung notes; " +
            $"composed in {composeMs:F0} ms, rendered in {r.Elapsed.TotalMilliseconds:F0} ms, peak {r.Peak:F3} (gain {r.Gain:F3})");
        return 0;
    }
}

/// <summary>Where the repository keeps songs, menu music and sounds.</summary>
internal sealed class RepoPaths(string root)
{
    public string Root { get; } = root;
    public string Songs => Path.Combine(Root, "assets", "songs");
    public string Music => Path.Combine(Root, "assets", "music");
    public string Sounds => Path.Combine(Root, "assets", "sounds");
    public string Icon => Path.Combine(Root, "assets", Engine.Hosting.DesktopEntry.IconFile);

    /// <summary>
    /// Walks from the given folder up to the file system's root and returns the nearest one holding
    /// the solution file. From /r/tools/x it tries /r/tools/x, /r/tools, then /r.
    /// </summary>
    public static string FindRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Halcyon.sln"))) return d.FullName;
        throw new IOException($"no Halcyon.sln above {from}; pass --root");
    }

    /// <summary>The game's own cache when it runs without --data-dir.</summary>
    public static string DefaultCacheDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The variable counts only as an absolute path: /tmp/c gives /tmp/c/halcyon, while a
        // relative one falls back to .cache in the home folder. DoNotVerify returns the home path
        // even if that folder does not exist.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
        return Path.Combine(root, "halcyon");
    }

    /// <summary>
    /// A folder counts as a song only if it holds song.json. Ordinal order keeps the commands'
    /// output in the same order under any culture, and a missing songs folder gives no songs
    /// instead of an exception.
    /// </summary>
    public IEnumerable<string> SongIds() =>
        Directory.Exists(Songs)
            ? Directory.GetDirectories(Songs).Where(d => File.Exists(Path.Combine(d, "song.json"))).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)
            : [];

    public SongDescription Song(string id) => SongDescription.Load(Path.Combine(Songs, id, "song.json"));

    /// <summary>A song by folder name, else a menu-music file by name.</summary>
    public SongDescription FindDescription(string id)
    {
        string song = Path.Combine(Songs, id, "song.json");
        if (File.Exists(song)) return SongDescription.Load(song);
        string music = Path.Combine(Music, id + ".json");
        if (File.Exists(music)) return SongDescription.Load(music);
        // Run catches IOException, so an unknown ID ends as this message and exit code 1.
        throw new IOException($"no song \"{id}\" in {Songs} and no menu music \"{id}.json\" in {Music}");
    }
}
