using Engine.Audio;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Hosting;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Audio;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Halcyon.Scenes;

namespace Halcyon.App;

/// <summary>Picks the host the options ask for, boots the game in it and writes the report when it ends.</summary>
public static class GameRunner
{
    private static readonly Engine.Core.PerWorld<string> slot = new();

    public static int Run(Options options)
    {
        // The run's game lives in the caller's world (the process's own for the executable, a test's for a
        // test), which ends with the run; after an earlier run's end, in a fresh one.
        var world = Engine.Core.GameWorld.Current;
        if (world.HasEnded) Engine.Core.GameWorld.Enter(world = new Engine.Core.GameWorld());
        try { return RunIn(options); }
        finally { world.End(); }
    }

    private static int RunIn(Options options)
    {
        // The home folder as named, even before it exists (the data folder is made below).
        var folders = GameFolders.Choose(options.DataDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        string dataDir = folders.Data;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"halcyon: cannot use the data folder '{dataDir}': {e.Message}");
            return 2;
        }
        if (ReportRefusal(options.ReportFile, dataDir) is { } refusal)
        {
            Console.Error.WriteLine($"halcyon: --report {refusal}");
            return 2;
        }
        using var folderLock = DataFolderLock.TryTake(dataDir, out string? lockRefusal);
        if (folderLock == null)
        {
            // A reminder run meets the game itself: the player is playing, nothing is due to show.
            if (options.NotifyDue)
            {
                Console.Out.WriteLine("halcyon: the game is running; no reminder is shown.");
                return 0;
            }
            Console.Error.WriteLine($"halcyon: {lockRefusal}");
            return 1;
        }
        Log.OpenFile(Path.Combine(dataDir, "logs"));
        Log.Info($"Halcyon {LumenConfig.VersionName} starting; data folder {dataDir}, cache {folders.Cache}");
        if (folderLock.PreviousOwner is int previous)
            Log.Info($"The data folder's lock of process {previous}, which ended without letting go, is taken over.");
        folders.MoveOldCache();

        string? assets = AssetLocator.Find();
        if (assets == null)
        {
            Console.Error.WriteLine("halcyon: the assets folder was not found (set HALCYON_ASSETS to the folder that holds songs/ and sprites/).");
            return 1;
        }
        GameServices.DataDir = dataDir;
        GameServices.CacheDir = folders.Cache;
        GameServices.AssetsDir = assets;
        GameServices.ExtraSongsDir = options.SongsDir;
        GameServices.Launch = new LaunchOptions
        {
            PlaySong = options.PlaySong,
            Difficulty = Enum.Parse<Halcyon.Database.Difficult>(options.Difficulty ?? "EASY"),
            Mashup = options.Mashup,
            Rate = options.Rate,
            Autoplay = options.Autoplay,
            QuitWhenSongEnds = options.Headless && (options.PlaySong != null || options.Replay != null) && options.QuitAfter == null,
            PrepareMusic = !options.Headless,
            Replay = options.Replay,
            ImportReplay = options.ImportReplay,
            QuitAfterImport = options.Headless && options.ImportReplay != null && options.PlaySong == null && options.Replay == null && options.QuitAfter == null,
        };

        RemoteConfigOption = options.RemoteConfig;
        if (options.NotifyDue) return NotifyDue();
        try
        {
            var loop = HeadlessGame.CreateLoop();
            using var signals = new QuitSignals();
            return options.Headless ? RunHeadless(options, loop, signals) : RunWindow(options, loop, signals);
        }
        catch (GameLoadException e)
        {
            Console.Error.WriteLine($"halcyon: {e.Message}");
            Log.Error(e.Message);
            return 1;
        }
        finally
        {
            // Work still under way (a render into the cache) is called off: nothing is written once the game has left.
            if (!Engine.Core.BackgroundWork.StopAll(TimeSpan.FromSeconds(30)))
                Log.Warning("Background work was still running 30 s after the game left.");
            CloseStore();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(Options options, GameLoop loop, QuitSignals signals)
    {
        // Nobody could see or close an ad: a headless run asks for them, and none is ever filled.
        Halcyon.Services.HouseAdNetwork.SettingsOverride = Halcyon.Services.FixedHouseAdSettings.NoFill;
        var game = HeadlessGame.Start(loop);
        double quitAfter = options.QuitAfter ?? double.PositiveInfinity;
        if (double.IsPositiveInfinity(quitAfter) && !GameServices.Launch.QuitWhenSongEnds && !GameServices.Launch.QuitAfterImport)
            Console.Error.WriteLine("halcyon: running headless with no --quit-after; stop it with Ctrl+C.");
        var descriptors = new DescriptorWatch();
        while (game.Host.Clock < quitAfter - 1e-9 && GameServices.QuitRequest == null && signals.Received == null)
        {
            game.Host.Step();
            descriptors.Frame();
        }
        LogSignal(signals);
        WriteReport(options, game.Host.Stats, game.Host.Clock, descriptors);
        return ExitCode();
    }

    private static int RunWindow(Options options, GameLoop loop, QuitSignals signals)
    {
        GameServices.AwaitWorkers = false; // real frames: the loading bar runs while the catalogue loads
        WindowHost opened;
        OpenStore();
        var settings = new WindowSettings(Multisampling: GameServices.Settings!.Multisampling, FrameRate: options.FrameRate,
            Placement: GameServices.Settings.WindowPlacement, IconFile: Path.Combine(GameServices.AssetsDir, DesktopEntry.IconFile));
        try
        {
            opened = new WindowHost(loop, settings);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"halcyon: {e.Message} Use --headless to run without a window.");
            return 1;
        }
        using var window = opened;
        // The pictures are made at the scale of the size the window was given (it depends on the monitor);
        // the window system may take a frame or two to apply it.
        var first = new Viewport(window.Placement.Width, window.Placement.Height);
        var content = GameContent.Begin(Math.Clamp(first.Scale, SpriteAtlas.MinScale, SpriteAtlas.MaxScale));
        // The device is opened at boot: its first samples are taken a second or two after it starts.
        // A run that reports keeps a record of what the device was handed, to measure picture against sound.
        RaylibAudioOutput.CaptureOutput = options.ReportFile != null;
        var sound = new SoundDeviceOutput(new RaylibSoundDeviceOpener(), SoundDeviceOutput.OpenLimit);
        using var mixer = new AudioMixer(sound);
        loop.Add(AudioSystem.Install(mixer));
        loop.Add(sound);
        GameServices.SoundDevice = sound;
        content.ShowLoadingScreen();
        loop.Add(content);
        loop.Add(new UIRenderSystem(window.Renderer));
        loop.Add(new SharpPictures(window.Renderer, Path.Combine(GameServices.AssetsDir, "sprites"), window.ForgetTextures, GameContent.Cache()));
        if (options.ScreenshotFile != null) window.ScheduleScreenshot(options.ScreenshotAt ?? 0, options.ScreenshotFile);
        HalcyonGame.Boot();
        double quitAfter = options.QuitAfter ?? double.PositiveInfinity;
        var descriptors = new DescriptorWatch();
        bool Quit()
        {
            descriptors.Frame();
            return window.Clock >= quitAfter || GameServices.QuitRequest != null || signals.Received != null;
        }
        if (window.Run(Quit))
            Log.Info($"The window was closed at {window.Clock:F2} s; leaving.");
        LogSignal(signals);
        GameServices.Settings!.WindowPlacement = window.Placement;
        WriteReport(options, window.Stats, window.Clock, descriptors, mixer.Output);
        AudioSystem.Clear();
        return ExitCode();
    }

    private static void LogSignal(QuitSignals signals)
    {
        if (signals.Received is { } signal) Log.Info($"{signal} received; leaving.");
    }

    /// <summary>The --notify-due run: no window, no game; the due reminders of the store, then the exit.</summary>
    private static int NotifyDue()
    {
        try
        {
            OpenStore();
            return ServiceLayer.DeliverDueReminders(Console.Out);
        }
        finally
        {
            CloseStore();
            Log.CloseFile();
        }
    }

    /// <summary>Opens the save store of the data folder (a damaged file is moved aside and a fresh one made).</summary>
    internal static void OpenStore()
    {
        (GameServices.Store as IDisposable)?.Dispose();
        GameServices.Store = SqliteKeyValueStore.Open(Path.Combine(GameServices.DataDir, "save.db"));
        GameServices.Settings = new GameSettings(GameServices.Store);
        Engine.Hosting.WindowMode.FullScreen = GameServices.Settings.FullScreen;
        ServiceLayer.Install(RemoteConfigOption);
    }

    /// <summary>The --remote-config option of this run, or null.</summary>
    internal static string? RemoteConfigOption { get => slot.Value; set => slot.Value = value; }

    internal static void CloseStore()
    {
        ServiceLayer.FlushUploads();
        ServiceLayer.ResetAll();
        if (GameServices.Store is IDisposable store)
        {
            store.Dispose();
            Log.Info("Save store closed.");
        }
        GameServices.Store = null;
        GameServices.Settings = null;
    }

    /// <summary>0, or the code the game asked to leave with (its message goes to the user).</summary>
    private static int ExitCode()
    {
        if (GameServices.QuitRequest is not { } quit) return 0;
        if (quit.message != null) Console.Error.WriteLine($"halcyon: {quit.message}");
        return quit.code;
    }

    private static void WriteReport(Options options, FrameStats stats, double clock, DescriptorWatch descriptors, IAudioOutput? audio = null)
    {
        if (options.ReportFile == null) return;
        var report = RunReport.From(stats, clock, new(descriptors.AfterBoot, DescriptorWatch.Count()), audio);
        var path = Path.GetFullPath(options.ReportFile);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Opened as what it is now: a file swapped for a pipe since the start's check is refused, not waited on.
            using (var file = Engine.Files.RegularFile.OpenWrite(path))
                file.Write(System.Text.Encoding.UTF8.GetBytes(report.ToJson()));
            Log.Info($"Report written: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"halcyon: the report could not be written to '{path}': {e.Message}");
            Log.Error($"The report could not be written to '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Why the report must not go to <paramref name="reportFile"/>, or null when it may: a folder cannot
    /// take it, nor a pipe, device or socket, and the save store (or its journals, through a link too) must
    /// never be written over.
    /// </summary>
    internal static string? ReportRefusal(string? reportFile, string dataDir)
    {
        if (reportFile == null) return null;
        string path = Path.GetFullPath(reportFile);
        if (Directory.Exists(path) || reportFile.EndsWith('/') || reportFile.EndsWith(Path.DirectorySeparatorChar))
            return $"'{reportFile}' is a folder; give the path of a file.";
        string store = Path.Combine(dataDir, "save.db");
        string target = RealPath(path);
        string[] protectedFiles = [store, store + "-wal", store + "-shm", store + "-journal"];
        if (protectedFiles.Any(f => string.Equals(RealPath(f), target, StringComparison.Ordinal)))
            return $"'{reportFile}' is the save store; give another file.";
        // Writing into a pipe nobody reads would hang the game's exit.
        if (Engine.Files.RegularFile.IsPipeDeviceOrSocket(target))
            return $"'{reportFile}' is not a regular file (a pipe, device or socket); give the path of a file.";
        return null;
    }

    // The file a path finally names, links followed at every level, so a link to the store is seen for what it is.
    private static string RealPath(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } final)
                path = Path.GetFullPath(final.FullName);
        }
        catch (IOException)
        {
            // a broken or looping link: the path as written
        }
        string? dir = Path.GetDirectoryName(path);
        return dir == null ? path : Path.Combine(RealPath(dir), Path.GetFileName(path));
    }
}

/// <summary>The game's content could not be loaded; the message says which file and why.</summary>
public sealed class GameLoadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Finds the assets folder: HALCYON_ASSETS, else the nearest "assets" folder above the executable.</summary>
public static class AssetLocator
{
    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("HALCYON_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Directory.Exists(env) ? Path.GetFullPath(env) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        return null;
    }
}
