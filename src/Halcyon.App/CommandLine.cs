/*
 * Turns the argument list into an immutable record of settings, or into null and one message
 * saying what is wrong. A single left-to-right loop matches each argument to a case, and options
 * that need a value pull it through a local function that may move the loop's index on. Numbers in
 * seconds go through a shared helper that refuses what is out of range. Combinations are judged
 * only after the loop, so the order in which options are typed does not matter. Nothing here
 * touches the disk or the network: paths and addresses are passed on as typed.
 */
using System.Globalization;

namespace Halcyon.App;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    public string? PlaySong { get; init; }
    /// <summary>
    /// After a successful parse this is set exactly when PlaySong is, in capitals and equal to an
    /// entry of CommandLine.Difficulties.
    /// </summary>
    public string? Difficulty { get; init; }
    public bool Mashup { get; init; }
    public bool Autoplay { get; init; }
    public string? DataDir { get; init; }
    public string? SongsDir { get; init; }
    /// <summary>
    /// Seconds, finite and above 0; null when the option was not given.
    /// </summary>
    public double? QuitAfter { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>
    /// Seconds, finite and 0 or more; a successful parse sets it together with ScreenshotFile or
    /// leaves both null.
    /// </summary>
    public double? ScreenshotAt { get; init; }
    public string? ReportFile { get; init; }
    /// <summary>Frames per second the window holds instead of the game's 60 (measurements at other rates).</summary>
    public int? FrameRate { get; init; }
    /// <summary>Where remote values come from: a JSON file or an http(s) address.</summary>
    public string? RemoteConfig { get; init; }
    /// <summary>Deliver the reminders that are due and leave (for a user's own timer).</summary>
    public bool NotifyDue { get; init; }
    /// <summary>A music file whose charts are made and written into <see cref="OutDir"/>, instead of running the game.</summary>
    public string? MakeCharts { get; init; }
    /// <summary>A chart archive, chart file or folder of charts of other formats written into <see cref="OutDir"/> as a song folder, instead of running the game.</summary>
    public string? Import { get; init; }
    /// <summary>
    /// After a successful parse this is set exactly when one of MakeCharts and Import is.
    /// </summary>
    public string? OutDir { get; init; }
    /// <summary>A replay file to play back after boot.</summary>
    public string? Replay { get; init; }
    /// <summary>A replay file to bring into its song's history after boot.</summary>
    public string? ImportReplay { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}

/// <summary>Parses the options of the halcyon command; wrong options give a message for the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand beside the parser, so a new option needs a line here, a property in the
    /// record and a case in the switch, plus an entry in the flags list if it takes no value. The
    /// frame rate's limits, 10 and 240, are repeated from the check in Parse and must change with
    /// it.
    /// </summary>
    public const string Usage = """
        usage: halcyon [options]

          --headless                       no window, no sound, no ads; frames stepped at 1/60 s as fast as possible
          --play SONG --difficulty EASY|NORMAL|HARD [--mashup]
                                           start that song directly after boot
          --autoplay                       a bot presses every player note at its moment
          --replay FILE                    play that replay back after boot (headless too; --report gives its figures)
          --import-replay FILE             bring that replay into its song's history after boot
                                           (a headless run with nothing else to do then leaves)
          --data-dir DIR                   save store, logs and user songs (default ~/.local/share/halcyon)
          --songs DIR                      an extra folder of user songs
          --quit-after SECONDS             leave after that much time since start
          --screenshot FILE --at SECONDS   save a picture of the window at that moment
          --report FILE                    write a JSON summary when leaving
          --frame-rate FPS                 hold the window at that frame rate (10 to 240) instead of 60
          --remote-config PATH|URL         read remote values from that JSON file or http(s) address
                                           (default: remote-config.json in the data folder, when present)
          --notify-due                     show the reminders that are due as desktop notifications and exit
          --make-charts MUSIC --out DIR    make the charts of a music file (ogg, mp3, flac, wav) and write them with
                                           song.json and the music into DIR, a song folder to edit by hand, and exit
          --import FILE --out DIR          write a song of 4-key charts of other formats (.osz, .qp, .osu, .sm, .ssc,
                                           .qua, or a folder of them) into DIR as a song folder to edit by hand, and exit
          --version                        print the game's version and exit
          --help                           show this text

        An option's value may also follow it after '=': --data-dir=DIR.
        """;

    /// <summary>The options that take no value: given one with '=', they are refused.</summary>
    private static readonly string[] Flags = { "--headless", "--mashup", "--autoplay", "--notify-due", "--help", "--version" };

    /// <summary>
    /// Entries must be in capitals, since Parse upper-cases the typed value before an exact lookup
    /// here: "hard" becomes "HARD" and matches.
    /// </summary>
    public static readonly string[] Difficulties = { "EASY", "NORMAL", "HARD" };

    /// <summary>Parses <paramref name="args"/>; returns null and an error message when they are wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // Each case replaces this record with a changed copy, so an option given twice keeps its
        // last value.
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // "--option=value" is read as "--option value"; the value is then taken whole, even when it starts with "--".
            string? attached = null;
            // Only arguments starting with "--" are split, and only at the first '=':
            // "--data-dir=/a=b" gives the value "/a=b". Anything else keeps its '=' and is matched
            // whole, so "-h=x" ends as an unknown option.
            int equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (equals > 0)
            {
                attached = a[(equals + 1)..];
                a = a[..equals];
                // The flags' cases never ask for a value, so without this check "--headless=no"
                // would drop the "no" and turn headless on.
                if (Array.IndexOf(Flags, a) >= 0) { error = $"{a} takes no value"; return null; }
            }
            string? Value()
            {
                // "--songs=" counts as a missing value, and the next argument is not tried in its
                // place.
                if (attached != null) return attached.Length == 0 ? null : attached;
                // A following option is not swallowed as a value: "--play --autoplay" reports a
                // missing song. A single dash does pass, so "--quit-after -5" gets as far as the
                // number check and is refused there.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Moves the loop's own index, so the value is not read again as an option on the
                // next round.
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--mashup": o = o with { Mashup = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--play":
                    var song = Value();
                    if (song == null) { error = "--play needs a song identifier"; return null; }
                    o = o with { PlaySong = song };
                    break;
                case "--difficulty":
                    var d = Value()?.ToUpperInvariant();
                    // A missing value stays null through the "?." above and shares this message
                    // with a wrong one.
                    if (d == null || Array.IndexOf(Difficulties, d) < 0) { error = "--difficulty takes EASY, NORMAL or HARD"; return null; }
                    o = o with { Difficulty = d };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (dir == null) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = dir };
                    break;
                case "--songs":
                    var songs = Value();
                    if (songs == null) { error = "--songs needs a folder"; return null; }
                    o = o with { SongsDir = songs };
                    break;
                case "--quit-after":
                    // A missing value arrives as null, which the helper refuses like bad text, so
                    // one message covers both.
                    if (!TryPositive(Value(), out var q)) { error = "--quit-after takes a number of seconds above 0"; return null; }
                    o = o with { QuitAfter = q };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file == null) { error = "--screenshot needs a file name"; return null; }
                    o = o with { ScreenshotFile = file };
                    break;
                case "--at":
                    // Zero is accepted here, unlike for --quit-after.
                    if (!TryPositive(Value(), out var at, allowZero: true)) { error = "--at takes a number of seconds"; return null; }
                    o = o with { ScreenshotAt = at };
                    break;
                case "--report":
                    var report = Value();
                    if (report == null) { error = "--report needs a file name"; return null; }
                    o = o with { ReportFile = report };
                    break;
                case "--frame-rate":
                    // NumberStyles.None admits digits only, so "+60", "60.0" and " 60" are
                    // refused, as are a missing value and a number too large for an int. Both
                    // limits are allowed: 10 and 240 pass, 9 and 241 do not.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps is < 10 or > 240)
                    { error = "--frame-rate takes a whole number of frames per second from 10 to 240"; return null; }
                    o = o with { FrameRate = fps };
                    break;
                case "--remote-config":
                    var source = Value();
                    if (source == null) { error = "--remote-config needs a file or an http(s) address"; return null; }
                    o = o with { RemoteConfig = source };
                    break;
                case "--notify-due": o = o with { NotifyDue = true }; break;
                case "--make-charts":
                    var music = Value();
                    if (music == null) { error = "--make-charts needs a music file"; return null; }
                    o = o with { MakeCharts = music };
                    break;
                case "--import":
                    var chart = Value();
                    if (chart == null) { error = "--import needs a chart file or archive"; return null; }
                    o = o with { Import = chart };
                    break;
                case "--replay":
                    var replay = Value();
                    if (replay == null) { error = "--replay needs a replay file"; return null; }
                    o = o with { Replay = replay };
                    break;
                case "--import-replay":
                    var import = Value();
                    if (import == null) { error = "--import-replay needs a replay file"; return null; }
                    o = o with { ImportReplay = import };
                    break;
                case "--out":
                    var outDir = Value();
                    if (outDir == null) { error = "--out needs a folder"; return null; }
                    o = o with { OutDir = outDir };
                    break;
                default:
                    // Stray words land here too, such as a second file name after an option that
                    // takes one. For "--name=value" the message shows only the name.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // From here on the first broken rule decides the message. This rule and the one refusing
        // --difficulty without --play together tie the two options to each other.
        if (o.PlaySong != null && o.Difficulty == null) { error = "--play needs --difficulty EASY|NORMAL|HARD"; return null; }
        if (o.Replay != null && (o.PlaySong != null || o.Autoplay))
        { error = "--replay plays a recorded game: it goes with neither --play nor --autoplay"; return null; }
        if (o.PlaySong == null && (o.Difficulty != null || o.Mashup)) { error = "--difficulty and --mashup go with --play"; return null; }
        // The two null tests differ exactly when one option of the pair is missing.
        if ((o.ScreenshotFile == null) != (o.ScreenshotAt == null)) { error = "--screenshot and --at go together"; return null; }
        if (o.Headless && o.FrameRate != null) { error = "--frame-rate is for the window; headless frames are 1/60 s"; return null; }
        if (o.Headless && o.ScreenshotFile != null) { error = "--screenshot needs the window; it cannot be used with --headless"; return null; }
        // Difficulty, Mashup and ScreenshotAt need no mention: the checks above let them through
        // only beside PlaySong or ScreenshotFile, which are listed.
        if (o.NotifyDue && (o.Headless || o.PlaySong != null || o.ScreenshotFile != null || o.QuitAfter != null || o.Replay != null || o.ImportReplay != null))
        { error = "--notify-due runs on its own (with --data-dir at most)"; return null; }
        // Must come before the check that uses "MakeCharts ?? Import", which would look only at
        // MakeCharts if both were set.
        if (o.MakeCharts != null && o.Import != null) { error = "--make-charts and --import are two commands; give one"; return null; }
        if (o.Import != null && o.OutDir == null) { error = "--import and --out go together"; return null; }
        if (o.MakeCharts == null && o.Import == null && o.OutDir != null) { error = "--make-charts and --out go together, as do --import and --out"; return null; }
        if (o.MakeCharts != null && o.OutDir == null) { error = "--make-charts and --out go together"; return null; }
        // At most one of the two commands is set by now, so comparing the chosen text with
        // MakeCharts is enough to name the right option in the message.
        if ((o.MakeCharts ?? o.Import) is { } command && (o.Headless || o.PlaySong != null || o.ScreenshotFile != null || o.QuitAfter != null || o.NotifyDue
                                     || o.Autoplay || o.ReportFile != null || o.SongsDir != null || o.Replay != null || o.ImportReplay != null))
        { error = $"{(command == o.MakeCharts ? "--make-charts" : "--import")} runs on its own (with --data-dir at most)"; return null; }
        // Help and Version do not cut parsing short: "--help --bogus" still returns null with an
        // error.
        return o;
    }

    private static bool TryPositive(string? s, out double value, bool allowZero = false)
    {
        // The invariant culture reads "2.5" alike under every locale, and NumberStyles.Float
        // allows "1e3" but no thousands separators, so "1,5" fails. The finite test refuses "NaN"
        // and "Infinity", which parse as numbers.
        if (s != null && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value) && (value > 0 || (allowZero && value == 0)))
            return true;
        // A number that parsed but was refused, such as -5, would otherwise remain in the out
        // value.
        value = 0;
        return false;
    }
}
