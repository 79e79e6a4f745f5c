/*
 * Checks how the game reads its arguments and picks its folders. The parser tests call
 * CommandLine.Parse directly and compare whole Options values or the start of the error message.
 * The program tests run Program.Main inside the test process with the console captured, to see the
 * exit code and the printed text. The folder tests give GameFolders.Choose a made-up environment
 * lookup and home folder, so they depend on neither the machine nor the user running them.
 */
using Halcyon.App;

namespace Halcyon.Tests.App;

/// <summary>
/// Covers the parser alone: a refused line gives null options and a message, an accepted line gives
/// options and a null error.
/// </summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row holds a command line and the beginning of its error message. Rows are split at
    /// spaces, so no argument here can contain one. "--report --headless" shows that a following
    /// option is not swallowed as the missing value, and "--quit-after NaN" that text which parses
    /// as a double is still refused when it is not above 0.
    /// </summary>
    public static TheoryData<string, string> Wrong => new()
    {
        { "--bogus", "unknown option '--bogus'" },
        { "--play Pavelor", "--play needs --difficulty" },
        { "--play Pavelor --difficulty MEDIUM", "--difficulty takes EASY, NORMAL or HARD" },
        { "--difficulty HARD", "--difficulty and --mashup go with --play" },
        { "--quit-after -1", "--quit-after takes a number of seconds above 0" },
        { "--quit-after soon", "--quit-after takes a number of seconds above 0" },
        { "--quit-after NaN", "--quit-after takes a number of seconds above 0" },
        { "--screenshot a.png", "--screenshot and --at go together" },
        { "--headless --screenshot a.png --at 3", "--screenshot needs the window" },
        { "--data-dir", "--data-dir needs a folder" },
        { "--report --headless", "--report needs a file name" },
        { "--frame-rate 5", "--frame-rate takes a whole number of frames per second from 10 to 240" },
        { "--frame-rate 29.97", "--frame-rate takes a whole number" },
        { "--headless --frame-rate 30", "--frame-rate is for the window" },
        { "--make-charts song.mp3", "--make-charts and --out go together" },
        { "--out charts", "--make-charts and --out go together" },
        { "--make-charts --out charts", "--make-charts needs a music file" },
        { "--make-charts song.mp3 --out charts --headless", "--make-charts runs on its own" },
        { "--import night.osz", "--import and --out go together" },
        { "--import --out charts", "--import needs a chart file or archive" },
        { "--import night.osz --out charts --autoplay", "--import runs on its own" },
        { "--import night.osz --make-charts a.mp3 --out charts", "--make-charts and --import are two commands" },
        { "--headless=1", "--headless takes no value" },
        { "--version=yes", "--version takes no value" },
        { "--mashup=", "--mashup takes no value" },
        { "--data-dir=", "--data-dir needs a folder" },
        { "--quit-after=soon", "--quit-after takes a number of seconds above 0" },
        { "--bogus=1", "unknown option '--bogus'" },
        { "--replay", "--replay needs a replay file" },
        { "--import-replay", "--import-replay needs a replay file" },
        { "--replay r.hrpl --autoplay", "--replay plays a recorded game" },
        { "--replay r.hrpl --play Quennet --difficulty HARD", "--replay plays a recorded game" },
        { "--notify-due --replay r.hrpl", "--notify-due runs on its own" },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Wrong_options_are_refused_with_a_message(string args, string expected)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(options);
        // Only the start is compared, so a row may leave out the tail of a message, as the 29.97
        // row does next to the fuller text of the row for 5.
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The difficulty is given in lower case and expected back as "HARD", so this also covers
        // the change to upper case.
        var o = CommandLine.Parse(
            "--headless --play Quennet --difficulty hard --mashup --autoplay --data-dir /tmp/d --songs /tmp/s --quit-after 7.5 --report r.json".Split(' '),
            out var error);
        Assert.Null(error);
        // The options are compared as a whole, so a property not listed here must have kept its
        // default.
        Assert.Equal(new Options
        {
            Headless = true, PlaySong = "Quennet", Difficulty = "HARD", Mashup = true, Autoplay = true,
            DataDir = "/tmp/d", SongsDir = "/tmp/s", QuitAfter = 7.5, ReportFile = "r.json",
        }, o);
    }

    [Fact]
    public void The_chart_tool_takes_a_music_file_and_a_folder()
    {
        // The arguments are passed as an array because the file name contains a space, which Split
        // would cut in two.
        Assert.Equal(new Options { MakeCharts = "a b.mp3", OutDir = "/tmp/out", DataDir = "/tmp/d" },
            CommandLine.Parse(new[] { "--make-charts", "a b.mp3", "--out", "/tmp/out", "--data-dir", "/tmp/d" }, out _));
        Assert.Equal(new Options { Import = "night swim.osz", OutDir = "/tmp/out" },
            CommandLine.Parse(new[] { "--import", "night swim.osz", "--out", "/tmp/out" }, out _));
    }

    /// <summary>
    /// Each row pairs the attached form with the same options written as separate arguments. In
    /// "--data-dir=/tmp/a=b" only the first equals sign divides name from value, which leaves
    /// "/tmp/a=b" as the folder.
    /// </summary>
    public static TheoryData<string, string> AttachedValues => new()
    {
        { "--data-dir=/tmp/d", "--data-dir /tmp/d" },
        { "--data-dir=/tmp/a=b", "--data-dir /tmp/a=b" },
        { "--play=Quennet --difficulty=hard --mashup", "--play Quennet --difficulty hard --mashup" },
        { "--quit-after=7.5 --songs=/tmp/s", "--quit-after 7.5 --songs /tmp/s" },
        { "--frame-rate=30 --remote-config=https://h.invalid/c.json", "--frame-rate 30 --remote-config https://h.invalid/c.json" },
        { "--screenshot=a.png --at=0", "--screenshot a.png --at 0" },
        { "--make-charts=a.mp3 --out=/tmp/out", "--make-charts a.mp3 --out /tmp/out" },
    };

    [Theory, MemberData(nameof(AttachedValues))]
    public void A_value_after_an_equals_sign_reads_as_the_next_argument(string attached, string separate)
    {
        var o = CommandLine.Parse(attached.Split(' '), out var error);
        // Checked before the comparison because a refused line parses to null, and two refused
        // lines would compare equal below.
        Assert.Null(error);
        Assert.Equal(CommandLine.Parse(separate.Split(' '), out _), o);
    }

    [Fact]
    public void A_value_that_starts_with_two_dashes_is_taken_after_an_equals_sign()
    {
        // Written with a space, a word starting with two dashes counts as the next option, as the
        // refused "--report --headless" shows; the equals sign is what makes such a file name
        // possible.
        Assert.Equal(new Options { ReportFile = "--odd.json" }, CommandLine.Parse(new[] { "--report=--odd.json" }, out _));
    }

    [Fact]
    public void No_options_mean_the_plain_game()
    {
        // An empty argument list is valid and gives default options, not the null of a refusal.
        Assert.Equal(new Options(), CommandLine.Parse(Array.Empty<string>(), out _));
    }
}

/// <summary>
/// These tests replace the console writers, which belong to the whole process; xUnit does not run
/// classes of the same collection in parallel with each other.
/// </summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class ProgramTests
{
    [Fact]
    public void A_wrong_option_prints_the_usage_and_exits_with_2()
    {
        // A usage mistake exits with 2, and its message and the usage text both go to the error
        // stream.
        var (code, _, error) = Run("--bogus");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", error);
        Assert.Contains("usage: halcyon [options]", error);
    }

    [Fact]
    public void The_version_is_printed_and_the_exit_is_0()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        // Trim removes the line ending, so the rest of the output must be exactly this one line.
        Assert.Equal($"halcyon {LumenConfig.VersionName}", output.Trim());
    }

    /// <summary>
    /// Runs the program's entry point in this process and returns its exit code with what it wrote
    /// to each console stream.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated from left to right, so Main has finished before the
            // writers are read. With the code placed last, both texts would be empty.
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            // Restored even when Main throws, or later tests would go on writing into these
            // captured writers.
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }
}

/// <summary>
/// Covers the choice of folders as plain path results, compared as strings.
/// </summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Each row gives XDG_DATA_HOME and the resulting data folder. An absolute value gets "halcyon"
    /// appended, while null and empty fall back to the folder under the home.
    /// </summary>
    public static TheoryData<string?, string> Folders => new()
    {
        { "/srv/me/data", "/srv/me/data/halcyon" },
        { null, "/home/me/.local/share/halcyon" },
        { "", "/home/me/.local/share/halcyon" },
        // relative values are not to be used: the default stands, not a folder under wherever the game was started
        { "data", "/home/me/.local/share/halcyon" },
        { "./share", "/home/me/.local/share/halcyon" },
        { "~/share", "/home/me/.local/share/halcyon" },
    };

    [Theory, MemberData(nameof(Folders))]
    public void The_default_data_folder_follows_an_absolute_XDG_DATA_HOME_only(string? xdgDataHome, string expected)
    {
        // Answers for the one variable under test and gives null for others, so the choice sees
        // them as unset.
        string? Environment(string name) => name == "XDG_DATA_HOME" ? xdgDataHome : null;
        Assert.Equal(expected, GameFolders.Choose(null, Environment, "/home/me").Data);
    }

    /// <summary>
    /// With "/var/cache/me" and no option, the cache is "/var/cache/me/halcyon" and the old one is
    /// the "cache" folder inside the default data folder. A relative "cache" is ignored. A folder
    /// given as an option is used as it is, without "halcyon" appended, and outweighs
    /// XDG_CACHE_HOME.
    /// </summary>
    public static TheoryData<string?, string?, string, string, string?> Caches => new()
    {
        // --data-dir, XDG_CACHE_HOME → data folder, cache, the old cache to move
        { null, null, "/home/me/.local/share/halcyon", "/home/me/.cache/halcyon", "/home/me/.local/share/halcyon/cache" },
        { null, "/var/cache/me", "/home/me/.local/share/halcyon", "/var/cache/me/halcyon", "/home/me/.local/share/halcyon/cache" },
        { null, "cache", "/home/me/.local/share/halcyon", "/home/me/.cache/halcyon", "/home/me/.local/share/halcyon/cache" },
        // one folder for everything: nothing of it outside, nothing to move
        { "/srv/game", "/var/cache/me", "/srv/game", "/srv/game/cache", null },
    };

    [Theory, MemberData(nameof(Caches))]
    public void The_cache_follows_XDG_CACHE_HOME_unless_one_data_folder_keeps_everything(
        string? dataDirOption, string? xdgCacheHome, string data, string cache, string? oldCache)
    {
        string? Environment(string name) => name == "XDG_CACHE_HOME" ? xdgCacheHome : null;
        // All three paths are compared at once; a null old cache means that there is nothing to
        // move.
        Assert.Equal(new GameFolders(data, cache, oldCache), GameFolders.Choose(dataDirOption, Environment, "/home/me"));
    }
}
