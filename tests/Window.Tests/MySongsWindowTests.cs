using System.Globalization;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Halcyon.Music;

namespace Window.Tests;

/// <summary>
/// A player drops a music file, or an archive of charts, into the songs folder while the lobby is open:
/// "My Songs" appears, the song is analysed (for an archive, the difficulties its chart does not fit) and,
/// once playable, its row's play button starts it and the bot wins it.
/// </summary>
[Collection("Window")]
public sealed partial class MySongsWindowTests
{
    private const string File = "Tide - Undertow.wav";

    /// <summary>The first row's play button on the reference canvas (the list's top at 960, rows 196 high under 6 of padding).</summary>
    private const float PlayX = 892, PlayY = 1062;

    [WindowFact(Tools = "xdotool import")]
    public void A_music_file_dropped_in_while_the_lobby_is_open_is_analysed_and_won_by_the_bot()
    {
        using var game = new GameProcess();
        var running = game.Start("--autoplay --quit-after 900");
        running.WaitForLog("Loading screen gone");

        string songs = Path.Combine(game.DataDir, "songs");
        Directory.CreateDirectory(songs);
        // Written beside and moved in, as a file manager's copy finishes.
        string part = Path.Combine(game.Folder, File);
        WavFile.Write(part, Melody(seconds: 40), Rate, 1);
        System.IO.File.Move(part, Path.Combine(songs, File));

        OpenMySongsAndWin(game, running, File, "my-songs.png");
    }

    [WindowFact(Tools = "xdotool import")]
    public void A_chart_archive_dropped_in_while_the_lobby_is_open_is_listed_by_its_title_and_won_by_the_bot()
    {
        const string Archive = "lights.osz";
        using var game = new GameProcess();
        var running = game.Start("--autoplay --quit-after 900");
        running.WaitForLog("Loading screen gone");

        string songs = Path.Combine(game.DataDir, "songs");
        Directory.CreateDirectory(songs);
        string part = Path.Combine(game.Folder, Archive);
        string music = Path.Combine(game.Folder, "audio.wav");
        WavFile.Write(music, Melody(seconds: 40), Rate, 1);
        using (var zip = ZipFile.Open(part, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(music, "audio.wav");
            using var chart = new StreamWriter(zip.CreateEntry("Vel - Harbour Lights [Easy].osu").Open());
            chart.Write(OnTheBeat());
        }
        System.IO.File.Move(part, Path.Combine(songs, Archive));

        // The chart is EASY; NORMAL and HARD are made from the music.
        OpenMySongsAndWin(game, running, Archive, "my-songs-imported.png");
    }

    /// <summary>
    /// Opens "My Songs", waits until its one song is playable, captures the list as <paramref name="shotName"/>,
    /// starts the song at EASY from its row and waits for the bot's win, then closes the window.
    /// </summary>
    private static void OpenMySongsAndWin(GameProcess game, GameProcess.Running running, string song, string shotName)
    {
        string window = running.Window;
        var tab = TabAt().Match(running.WaitForLog("tab is shown at ("));
        CanvasClicks.ClickUntil(game, window, float.Parse(tab.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(tab.Groups[2].Value, CultureInfo.InvariantCulture), "Song list: tab 'My Songs' open");
        running.WaitForLog("My Songs: 1 playable, 0 being analysed");
        string shot = Path.Combine(game.Folder, shotName);
        DesktopTools.Capture(window, shot);

        CanvasClicks.ClickUntil(game, window, PlayX, PlayY, $"Song '{song}' (EASY) counts in.");
        running.WaitForLog($"Song '{song}' ended: win");
        DesktopTools.RequestClose(window);
        var (exit, output) = running.Finish(GameProcess.Patience);
        Assert.True(exit == 0, output);
        Assert.True(GameProcess.DistinctColours(shot) > 20, "the list looks blank");
        game.AssertNoErrors();
    }

    /// <summary>A 4-key chart of <see cref="Melody"/>: a note on every other beat from the fourth second, the lanes in turn, a hold every eighth note.</summary>
    private static string OnTheBeat()
    {
        var notes = new System.Text.StringBuilder();
        for (int i = 0; i < 32; i++)
        {
            int ms = 4000 + i * 1000, x = 64 + (i % 4) * 128;
            notes.Append(i % 8 == 7 ? $"{x},192,{ms},128,0,{ms + 500}:0:0:0:0:\n" : $"{x},192,{ms},1,0,0:0:0:0:\n");
        }
        return "osu file format v14\n\n[General]\nAudioFilename: audio.wav\nPreviewTime: 8000\nMode: 3\n\n" +
               "[Metadata]\nTitle:Harbour Lights\nArtist:Vel\nVersion:Easy\n\n[Difficulty]\nCircleSize:4\nOverallDifficulty:5\n\n" +
               "[TimingPoints]\n0,500,4,1,0,100,1,0\n\n[HitObjects]\n" + notes;
    }

    [GeneratedRegex(@"tab is shown at \((\d+), (\d+)\)")]
    private static partial Regex TabAt();

    private const int Rate = 22050;

    /// <summary>A tune at 120 beats a minute: a plucked note on every beat climbing and falling a scale, a low thump under the first of each bar.</summary>
    private static float[] Melody(double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        double[] scale = { 262, 294, 330, 392, 440, 392, 330, 294 };
        int beat = Rate / 2;
        for (int n = 0; n * beat < samples.Length; n++)
        {
            double pitch = scale[n % scale.Length];
            for (int i = 0; i < beat && n * beat + i < samples.Length; i++)
            {
                double t = (double)i / Rate;
                double note = 0.5 * Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-t * 6);
                double thump = n % 4 == 0 ? 0.4 * Math.Sin(2 * Math.PI * 60 * t) * Math.Exp(-t * 20) : 0;
                samples[n * beat + i] = (float)(note + thump);
            }
        }
        return samples;
    }
}
