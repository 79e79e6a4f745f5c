using System.IO.Compression;
using Halcyon.Tests.Catalogue;

namespace Halcyon.Tests.Import;

/// <summary>
/// Small charts of each format written by hand, each with a tempo change, a hold, a chord and (where the
/// format has them) a stop and an offset, against the 24 s of clicks of <see cref="MusicFixtures.Clicks"/>.
/// </summary>
internal static class ChartFixtures
{
    /// <summary>
    /// 120 BPM, then 150 from 10 s; a scroll-speed point at 8 s. Columns from x: 64 → 0, 192 → 1, 320 → 2,
    /// 448 → 3. A hold 4000–5000 ms in column 2 with a tap in column 3 at once (a chord).
    /// </summary>
    public static string Osu(string keys = "4", string mode = "3", string version = "Hard", string audio = "audio.wav") => $"""
        osu file format v14

        [General]
        AudioFilename: {audio}
        PreviewTime: 5000
        Mode: {mode}

        [Metadata]
        Title:Night Swim
        TitleUnicode:Night Swim
        Artist:Lumen Bay
        Version:{version}

        [Difficulty]
        CircleSize:{keys}
        OverallDifficulty:8

        [TimingPoints]
        0,500,4,1,0,100,1,0
        8000,-50,4,1,0,100,0,0
        10000,400,4,1,0,100,1,0

        [HitObjects]
        64,192,3000,1,0,0:0:0:0:
        192,192,3500,1,0,0:0:0:0:
        320,192,4000,128,0,5000:0:0:0:0:
        448,192,4000,1,0,0:0:0:0:
        64,192,6000,1,0,0:0:0:0:
        192,192,8000,1,0,0:0:0:0:
        320,192,10000,1,0,0:0:0:0:
        448,192,12000,1,0,0:0:0:0:
        64,192,14000,1,0,0:0:0:0:
        192,192,16000,1,0,0:0:0:0:
        320,192,18000,1,0,0:0:0:0:
        448,192,20000,1,0,0:0:0:0:
        """;

    /// <summary>The times and lanes of <see cref="Osu"/>'s notes.</summary>
    public static readonly (double ms, int lane, double hold)[] OsuNotes =
    {
        (3000, 0, 0), (3500, 1, 0), (4000, 2, 1000), (4000, 3, 0), (6000, 0, 0), (8000, 1, 0),
        (10000, 2, 0), (12000, 3, 0), (14000, 0, 0), (16000, 1, 0), (18000, 2, 0), (20000, 3, 0),
    };

    /// <summary>
    /// Beat 0 at 0.5 s (offset -0.5), 120 BPM, 240 from beat 16, a stop of 1.5 s at beat 8. Measure 2 (beats
    /// 4–7): a tap per panel; measure 3: a hold from beat 8 (on the stop: played before it) to beat 10, then a
    /// chord at beat 11; measure 5 (beats 16–19, at 240): four taps, one a beat.
    /// </summary>
    public static string Sm(string style = "dance-single", string more = "") => $"""
        // written by hand for the tests
        #TITLE:Tide Lines;
        #ARTIST:Harbour Choir;
        #MUSIC:audio.wav;
        #OFFSET:-0.5;
        #BPMS:0=120,16=240;
        #STOPS:8=1.5;
        #SAMPLESTART:4.0;
        #NOTES:
             {style}:
             hand:
             Hard:
             7:
             0,0,0,0,0:
        0000
        0000
        0000
        0000
        ,
        1000
        0100
        0010
        0001
        ,
        2000
        0000
        3000
        0101
        ,
        0000
        ,
        1000
        0100
        0010
        0001
        ,
        0000
        0000
        0000
        0000
        ;
        {more}
        """;

    /// <summary>The times (ms) of <see cref="Sm"/>'s notes.</summary>
    public static readonly (double ms, int lane, double hold)[] SmNotes =
    {
        (2500, 0, 0), (3000, 1, 0), (3500, 2, 0), (4000, 3, 0),
        (4500, 0, 2500), (7500, 1, 0), (7500, 3, 0),
        (10000, 0, 0), (10250, 1, 0), (10500, 2, 0), (10750, 3, 0),
    };

    /// <summary>
    /// One song, three charts: a single-style chart on the song's timing, one with timing of its own (100 BPM,
    /// beat 0 at 3 s), and one of the doubles style.
    /// </summary>
    public const string Ssc = """
        #VERSION:0.83;
        #TITLE:Glass Stairs;
        #ARTIST:Vel;
        #MUSIC:audio.wav;
        #OFFSET:-3;
        #BPMS:0=120;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Easy;
        #METER:3;
        #NOTES:
        1000
        0000
        0100
        0000
        ,
        0010
        0000
        0001
        0000
        ;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Challenge;
        #METER:11;
        #OFFSET:-3;
        #BPMS:0=100;
        #NOTES:
        1000
        0100
        0010
        0001
        ;
        #NOTEDATA:;
        #STEPSTYPE:dance-double;
        #DIFFICULTY:Hard;
        #METER:8;
        #NOTES:
        10000000
        ;
        """;

    /// <summary>120 BPM (its start left at the default 0), 150 from 10 s; a scroll-speed change; a hold 3500–4500 ms in lane 2 with a chord.</summary>
    public static string Qua(string mode = "Keys4") => $"""
        AudioFile: audio.wav
        SongPreviewTime: 4000
        Mode: {mode}
        Title: 'Harbour Lights'
        Artist: Vel
        DifficultyName: Normal
        BPMDoesNotAffectScrollVelocity: true
        CustomAudioSamples: []
        TimingPoints:
        - Bpm: 120
        - StartTime: 10000
          Bpm: 150
        SliderVelocities:
        - StartTime: 5000
          Multiplier: 0.5
        HitObjects:
        - StartTime: 3000
          Lane: 1
          KeySounds: []
        - StartTime: 3500
          Lane: 2
          EndTime: 4500
          KeySounds:
          - Sample: 1
            Volume: 100
        - StartTime: 3500
          Lane: 4
        - StartTime: 6000
          Lane: 3
        - StartTime: 12000
          Lane: 1
        - StartTime: 16000
          Lane: 4
        """;

    public static readonly (double ms, int lane, double hold)[] QuaNotes =
    {
        (3000, 0, 0), (3500, 1, 1000), (3500, 3, 0), (6000, 2, 0), (12000, 0, 0), (16000, 3, 0),
    };

    /// <summary>A song folder <paramref name="name"/> under <paramref name="root"/> with the chart files given and the music; returns its path.</summary>
    public static string Folder(string root, string name, params (string file, string text)[] charts)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        foreach (var (file, text) in charts) File.WriteAllText(Path.Combine(folder, file), text);
        MusicFixtures.Clicks(Path.Combine(folder, "audio.wav"));
        return folder;
    }

    /// <summary>A zip archive at <paramref name="path"/> of the entries given (text) and the music as audio.wav unless <paramref name="withMusic"/> is false.</summary>
    public static string Archive(string path, bool withMusic, params (string name, string text)[] entries)
    {
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
            if (withMusic)
            {
                string music = MusicFixtures.Clicks(path + ".music.wav");
                zip.CreateEntryFromFile(music, "audio.wav");
                File.Delete(music);
            }
        }
        return path;
    }
}
