using System.Diagnostics;
using System.Text.Json;
using Engine.Core;
using Halcyon;
using Halcyon.App;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Services;
using Halcyon.Tovo;

/// <summary>
/// The densest HARD chart of the catalogue played by the bot: frame time, allocations per frame in steady
/// play and note-to-audio sync, on the headless host and in the window.
/// </summary>
static class GameplayBench
{
    public static void Run()
    {
        var (id, notes, length) = DensestHardChart();
        Console.WriteLine($"gameplay: densest HARD chart \"{id}\", {notes} player notes, {length:F0} s, played by the bot");
        // Headless, nobody closes an ad: the app-open one at boot would hold --play (and the count-in) for ever.
        HouseAdNetwork.SettingsOverride = FixedHouseAdSettings.NoFill;
        Headless(id);
        Dense(100);
        LanePress(400);
        Window(id, length, frameRate: null);
        // The bot's presses are judged at their own moments whatever the frame rate: a minute of the song at 30 fps.
        Window(id, Math.Min(length, 60), frameRate: 30);
    }

    /// <summary>A chart of <paramref name="perSecond"/> notes a second over 20 s (every lane in turn) played by the bot headless.</summary>
    private static void Dense(int perSecond)
    {
        var host = StartDense(perSecond);
        int steadyFrom = host.Stats.Frames;
        var wall = Stopwatch.StartNew();
        if (!host.RunUntil(() => PlayRecorder.Results.Count > 0, 120)) throw new InvalidOperationException("the song did not end");
        Bench.Print($"  headless, {perSecond} notes/s", host.Stats.From(steadyFrom), host.Stats.Frames - steadyFrom, wall.Elapsed.TotalSeconds);
        PrintSong(PlayRecorder.Results[0]);
        EndDense();
    }

    /// <summary>
    /// What one lane press costs with the lanes full: the dense chart at <paramref name="perSecond"/> notes a
    /// second, three seconds in, pressed by a key and by a touch on a lane button many times over.
    /// </summary>
    public static void LanePress(int perSecond)
    {
        var host = StartDense(perSecond);
        if (!host.RunUntil(() => AudioAssistant.Instance?.HeardTime >= 3, 60)) throw new InvalidOperationException("the song did not go on");
        var button = GameplayManager.Instance!.ControlButtons[1];
        var centre = Engine.UI.EventSystem.Center(button.RectTransform);
        int notes = GameplayManager.Instance.CurrentPlayerNotes.Values.Sum(lane => lane.Count(n => n != null && n.isActive));
        var rules = GameplayManager.Instance.Rules;
        const int presses = 2000;
        const int touch = 3000; // a finger of its own, beside the bot's
        // A press between notes costs the player health; it is given back, so the song is never lost meanwhile.
        var us = Microseconds(presses,
            () =>
            {
                Engine.UI.EventSystem.KeyDown(Engine.Input.Key.F);
                Engine.UI.EventSystem.KeyUp(Engine.Input.Key.F);
                rules.AddBattleHealth(1);
            },
            () =>
            {
                Engine.UI.EventSystem.PointerDown(touch, centre);
                Engine.UI.EventSystem.PointerUp(touch, centre);
                rules.AddBattleHealth(1);
            });
        if (!button.IsActiveAndEnabled || !Engine.UI.UIRaycaster.IsReachable(button.GameObject))
            throw new InvalidOperationException("the lanes went away while they were pressed");
        Console.WriteLine($"  lane press at {perSecond} notes/s ({notes} notes of the player's on screen): a key press and release {us[0]:F2} µs, " +
                          $"a touch down and up {us[1]:F2} µs");
        EndDense();
    }

    /// <summary>Microseconds each of <paramref name="presses"/> takes, once all run warm past the runtime's first, slower compilation.</summary>
    private static double[] Microseconds(int times, params Action[] presses)
    {
        foreach (var press in presses)
            for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < 0.5;) press();
        return presses.Select(press =>
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < times; i++) press();
            return watch.Elapsed.TotalMicroseconds / times;
        }).ToArray();
    }

    /// <summary>Boots to the lobby and starts a chart of <paramref name="perSecond"/> notes a second, every lane in turn, until its music is heard.</summary>
    private static Engine.Hosting.HeadlessHost StartDense(int perSecond)
    {
        GameServices.Launch = new LaunchOptions { Autoplay = true };
        PlayRecorder.Results.Clear();
        var game = HeadlessGame.Start();
        var host = game.Host;
        if (!host.RunUntil(() => DatabaseManager.Instance?.IsInitialzed == true && GameServices.Boot.LoadingFaded != null, 30))
            throw new InvalidOperationException("the game did not reach the lobby");
        const float seconds = 20;
        var section = new Notes { mustHitSection = true };
        for (int i = 0; i < seconds * perSecond; i++) section.sectionData.Add(new SectionNotes(1000 + i * 1000f / perSecond, i % 4, 0));
        var chart = new Song { song = "dense", speed = 1, notes = [section], playerNotes = section.sectionData.Count };
        int rate = Engine.Audio.AudioMixer.SampleRate;
        DatabaseManager.Instance!.GetSongsDictionary()["dense"] = new SongData
        {
            song = "dense",
            clipSong = new Engine.Audio.AudioClip("dense", new float[(int)((seconds + 2) * rate)], rate, 1),
            dataEasy = chart, dataNormal = chart, dataHard = chart,
        };
        var gm = GameplayManager.Instance!;
        gm.SetupCameraInGame(true);
        gm.Play("dense", Difficult.HARD, false);
        if (!host.RunUntil(() => AudioAssistant.Instance?.HeardTime >= 1, 60)) throw new InvalidOperationException("the song did not start");
        return host;
    }

    private static void EndDense()
    {
        Bench.NewWorld();
        GameServices.Launch = new LaunchOptions();
    }

    private static (string id, int notes, double length) DensestHardChart()
    {
        var catalogue = CatalogueLoader.Load(GameServices.AssetsDir, Path.Combine(GameServices.DataDir, "gameplay-bench"), null, []);
        var song = catalogue.Songs.CategoriesInOrder.SelectMany(c => c.songs).MaxBy(s => s.dataHard.playerNotes)!;
        return (song.song, song.dataHard.playerNotes, song.GetMusicLength());
    }

    private static void Headless(string id)
    {
        GameServices.Launch = new LaunchOptions { PlaySong = id, Difficulty = Difficult.HARD, Autoplay = true };
        PlayRecorder.Results.Clear();
        var game = HeadlessGame.Start();
        var host = game.Host;
        // Steady play: from a second after the music starts until the result.
        // The music is rendered on first use, in real time, while the frames wait behind the cover.
        if (!UntilReal(host, () => AudioAssistant.Instance?.HeardTime >= 1, 900)) throw new InvalidOperationException("the song did not start");
        int steadyFrom = host.Stats.Frames;
        var wall = Stopwatch.StartNew();
        if (!host.RunUntil(() => PlayRecorder.Results.Count > 0, 600)) throw new InvalidOperationException("the song did not end");
        int frames = host.Stats.Frames - steadyFrom;
        Bench.Print("  headless, steady play", host.Stats.From(steadyFrom), frames, wall.Elapsed.TotalSeconds);
        PrintSong(PlayRecorder.Results[0]);
        Console.WriteLine($"  headless: peak resident memory of the bench so far {RunReport.PeakResidentMb():F0} MB");
        Bench.NewWorld();
        GameServices.Launch = new LaunchOptions();
    }

    /// <summary>Steps frames until the condition holds or <paramref name="realSeconds"/> of wall-clock time pass.</summary>
    private static bool UntilReal(Engine.Hosting.HeadlessHost host, Func<bool> condition, double realSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            host.Step();
        }
        return true;
    }

    private static void PrintSong(SongResult r) =>
        Console.WriteLine($"  result {r.Result}, score {r.Score}, misses {r.Misses}, perfect {r.Perfect}/{r.SyncNotes} measured; " +
                          $"sync mean {r.SyncMeanMs:F3} ms, worst {r.SyncWorstMs:F3} ms; press-to-judgement offset over {r.Hits} hits: " +
                          $"mean {r.HitOffsetMeanMs:F3} ms, worst {r.HitOffsetWorstMs:F3} ms");

    /// <summary>
    /// The executable in a window under the current display (at <paramref name="frameRate"/> when given), for
    /// <paramref name="length"/> seconds of the song, its figures read from its report. Picture against sound
    /// is the game's own measurement from its record of the device's output (see PictureSoundMeter).
    /// </summary>
    private static void Window(string id, double length, int? frameRate)
    {
        string rate = frameRate is { } fps ? $"{fps} fps" : "60 fps";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  window: skipped, no DISPLAY (run under xvfb-run for the window figures)");
            return;
        }
        string folder = Path.Combine(GameServices.DataDir, $"gameplay-window-{frameRate ?? 60}");
        string report = Path.Combine(folder, "report.json");
        // The headless play rendered the music: the window starts with it, so the song starts at once.
        string rendered = Path.Combine(GameServices.DataDir, "cache", "audio"), cache = Path.Combine(folder, "cache", "audio");
        Directory.CreateDirectory(cache);
        // No house ad stands over the song.
        File.WriteAllText(Path.Combine(folder, "remote-config.json"),
            "{\"house_ads_interstitial_fill\": 0, \"house_ads_rewarded_fill\": 0, \"house_ads_rewarded_interstitial_fill\": 0, " +
            "\"house_ads_banner_fill\": 0, \"house_ads_mrec_fill\": 0, \"house_ads_app_open_fill\": 0}");
        if (Directory.Exists(rendered))
            foreach (var f in Directory.EnumerateFiles(rendered, "*.wav")) File.Copy(f, Path.Combine(cache, Path.GetFileName(f)), overwrite: true);
        string app = Path.Combine(AppContext.BaseDirectory, "Halcyon.App.dll");
        // Loading 5.2 s, count-in 5 s, the song, the 3 s end and a moment for the result.
        double quitAfter = 5.2 + 5 + length + 5;
        var psi = new ProcessStartInfo("dotnet",
            $"\"{app}\" --play {id} --difficulty HARD --autoplay --data-dir \"{folder}\" --report \"{report}\" --quit-after {quitAfter:F0}" +
            (frameRate is { } held ? $" --frame-rate {held}" : ""))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var output = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(quitAfter + 60)))
        {
            p.Kill(entireProcessTree: true);
            Console.WriteLine("  window: the game did not leave in time");
            return;
        }
        if (p.ExitCode != 0 || !File.Exists(report))
        {
            Console.WriteLine($"  window: exit code {p.ExitCode}, no report: {output.Result}");
            return;
        }
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var frame = root.GetProperty("frameTime");
        var bytes = root.GetProperty("allocations");
        Console.WriteLine($"  window {rate} (whole run, {root.GetProperty("frames").GetInt32()} frames): frame CPU median {frame.GetProperty("medianMs").GetDouble():F3} ms, " +
                          $"p99 {frame.GetProperty("p99Ms").GetDouble():F3} ms; bytes per frame after the first second: median " +
                          $"{bytes.GetProperty("steadyBytesPerFrameMedian").GetInt64()}, p99 of all {bytes.GetProperty("bytesPerFrameP99").GetInt64()}; " +
                          $"peak resident memory {root.GetProperty("peakRssMb").GetDouble():F0} MB, at the end {root.GetProperty("rssMb").GetDouble():F0} MB (bar: 400)");
        Console.WriteLine($"  window {rate}: frame interval median {frame.GetProperty("intervalMedianMs").GetDouble():F2} ms, p99 {frame.GetProperty("intervalP99Ms").GetDouble():F2} ms; " +
                          $"audio dropouts {root.GetProperty("audioDropouts").GetInt64()}, device latency " +
                          $"{(root.GetProperty("audioLatencyMs").ValueKind == JsonValueKind.Number ? root.GetProperty("audioLatencyMs").GetDouble().ToString("F2") + " ms" : "none (silent)")}");
        var songs = root.GetProperty("songs");
        if (songs.GetArrayLength() == 0) { Console.WriteLine("  window: no song in the report"); return; }
        var song = songs[0];
        Console.WriteLine($"  window {rate}: result {song.GetProperty("result").GetString()}, misses {song.GetProperty("misses").GetInt32()}, " +
                          $"perfect {song.GetProperty("perfect").GetInt32()}; sync mean {song.GetProperty("syncMeanMs").GetDouble():F3} ms, " +
                          $"worst {song.GetProperty("syncWorstMs").GetDouble():F3} ms over {song.GetProperty("syncNotes").GetInt32()} notes; " +
                          $"press-to-judgement offset mean {song.GetProperty("hitOffsetMeanMs").GetDouble():F3} ms, worst {song.GetProperty("hitOffsetWorstMs").GetDouble():F3} ms; " +
                          $"dropouts in the song {song.GetProperty("audioDropouts").GetInt64()}");
        Console.WriteLine($"  window {rate}: in the song, frame interval median {song.GetProperty("frameIntervalMedianMs").GetDouble():F2} ms, " +
                          $"p99 {song.GetProperty("frameIntervalP99Ms").GetDouble():F2} ms (aim at 60 fps: median <= 16.9, p99 <= 20)");
        Console.WriteLine($"  window {rate}: picture against sound over {song.GetProperty("pictureSoundNotes").GetInt32()} notes (note on the line on screen " +
                          $"minus its moment heard; aim within ±5 ms): median {song.GetProperty("pictureSoundMedianMs").GetDouble():F2} ms, " +
                          $"95th percentile of the size {song.GetProperty("pictureSoundP95Ms").GetDouble():F2} ms, worst {song.GetProperty("pictureSoundWorstMs").GetDouble():F2} ms");
    }
}
