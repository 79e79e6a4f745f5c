/*
 * Checks that the log survives a file it can no longer write and keeps each message on one line.
 * The first test runs the whole game on an unwritable log file, while the others drive the static
 * Log directly. Log.Listen collects messages apart from the file, which shows what is still logged
 * once the file is lost.
 */
using Engine.Diagnostics;
using Halcyon.App;

namespace Halcyon.Tests.App;

/// <summary>The log file at its two boundaries: a disk that stops taking lines, and texts from outside that hold control characters.</summary>
[Collection(Halcyon.Tests.Core.SoloCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public LogFileTests() => Engine.Core.World.Reset();

    public void Dispose()
    {
        // The log is static and may still have its file open in the folder, so it is closed before
        // the folder is deleted.
        Log.CloseFile();
        folder.Dispose();
    }

    [Fact]
    public void A_full_disk_under_the_log_file_means_console_logging_with_one_warning_and_the_game_runs_on()
    {
        // /dev/full takes the open and refuses every write with "no space left on device".
        string logs = folder.File("data/logs");
        Directory.CreateDirectory(logs);
        // The link takes the log's own file name before the game starts, so the game opens it as
        // its log.
        File.CreateSymbolicLink(Path.Combine(logs, "halcyon.log"), "/dev/full");
        var warnings = new List<string>();
        using var listening = Log.Listen((level, text) =>
        {
            if (level == LogLevel.Warning && text.Contains("log file")) lock (warnings) warnings.Add(text);
        });

        int code = Program.Main(["--headless", "--data-dir", folder.File("data"), "--quit-after", "0.5", "--report", folder.File("r.json")]);

        Assert.Equal(0, code);
        Assert.Contains("cannot be written any more", Assert.Single(warnings));
        // The report and the exit code of 0 together show that the game ran to its normal end.
        Assert.True(File.Exists(folder.File("r.json")));
    }

    [Fact]
    public void A_log_whose_folder_is_removed_goes_on_to_the_console_after_one_warning()
    {
        string logs = folder.File("logs");
        Assert.True(Log.OpenFile(logs));
        var lines = new List<(LogLevel, string)>();
        using var listening = Log.Listen((level, text) => { lock (lines) lines.Add((level, text)); });
        // Linux lets an open file be deleted and still accepts writes to it, so the log has to
        // notice the removal by itself.
        Directory.Delete(logs, recursive: true);

        Log.Info("first line after the removal");
        Log.Info("second line after the removal");

        Assert.Null(Log.FilePath);
        // Two lines are written after the removal but exactly one warning may appear; the second
        // line must still reach the listener.
        Assert.Single(lines, l => l.Item1 == LogLevel.Warning && l.Item2.Contains("it was removed"));
        Assert.Contains(lines, l => l.Item2 == "second line after the removal");
    }

    [Theory]
    [InlineData("song\n2027-01-04 10:00:00.000 ERROR forged", "song\\n2027-01-04 10:00:00.000 ERROR forged")]
    [InlineData("name\r\nWARN forged", "name\\r\\nWARN forged")]
    [InlineData("\u001b[2Jcleared", "\\u001b[2Jcleared")]
    [InlineData("tab\tand ünïcode stay", "tab\tand ünïcode stay")]
    public void A_text_from_outside_stays_on_its_own_line_with_its_control_characters_escaped(string name, string logged)
    {
        Assert.True(Log.OpenFile(folder.Path));
        Log.Warning($"The song folder '{name}' has no song.json.");
        Log.CloseFile();

        // An unescaped line break in the name would give two lines here and fail.
        string line = Assert.Single(File.ReadAllLines(folder.File("halcyon.log")));
        // Only the end is compared because the text before the level varies from run to run.
        Assert.EndsWith($"WARN The song folder '{logged}' has no song.json.", line);
    }
}
