/*
 * Checks that RegularFile opens plain files only and refuses anything else without blocking. The
 * swap test uses the static BetweenLookAndOpen hook to replace a file at the moment between the
 * check and the open. Calls that could wait on a pipe for ever run in a task raced against a 30
 * second delay, so a block shows up as a failed assertion.
 */
using System.Runtime.InteropServices;
using Engine.Files;

namespace Engine.Tests.Files;

/// <summary>What is read is what was checked: a file swapped between the look and the open is refused, never waited on.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // The hook is static and outlives this instance; left set, it would run during later
        // tests' reads.
        RegularFile.BetweenLookAndOpen = null;
        folder.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Mode 0x180 is octal 600, read and write for the owner, and mkfifo returns 0 on success.
    /// </summary>
    private static void MakePipe(string path) => Assert.Equal(0, mkfifo(path, 0x180));

    public static TheoryData<string, string> Swaps => new()
    {
        { "pipe", "is not a plain file" },
        { "link to a file", "was replaced while it was opened" },
        { "folder", "is a folder" },
    };

    [Theory, MemberData(nameof(Swaps))]
    public async Task A_file_swapped_after_its_look_is_refused_at_once(string swap, string reason)
    {
        // The link's target is itself a plain file, so a check of the type alone would let it
        // through; it must be refused for not being the file first looked at.
        string path = folder.Write("song.ogg", "music"), other = folder.Write("other.ogg", "other music");
        RegularFile.BetweenLookAndOpen = p =>
        {
            // The hook is shared by the whole process, so reads of other paths must pass
            // untouched.
            if (p != path) return;
            File.Delete(path);
            switch (swap)
            {
                case "pipe": MakePipe(path); break;
                case "link to a file": File.CreateSymbolicLink(path, other); break;
                case "folder": Directory.CreateDirectory(path); break;
            }
        };

        // A pipe opened for reading waits for a writer: were it opened so, this would never return.
        var read = Task.Run(() => RegularFile.ReadAllBytes(path, 1024));
        var first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == read, $"reading a {swap} put in the file's place blocked");
        // WhenAny does not rethrow a task's failure, so the finished task is awaited again to
        // bring out its exception.
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => read);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public async Task Writing_takes_a_plain_file_and_refuses_a_pipe_or_device_without_waiting()
    {
        // The old text is longer than the new, so an open that did not cut the file would leave
        // its tail after "{}".
        string file = folder.Write("report.json", "an older and longer report");
        using (var stream = RegularFile.OpenWrite(file)) stream.Write("{}"u8);
        Assert.Equal("{}", File.ReadAllText(file));

        string pipe = folder.File("pipe.json");
        MakePipe(pipe);
        // A pipe nobody reads: opened for writing the usual way, this would never return.
        var write = Task.Run(() => RegularFile.OpenWrite(pipe).Dispose());
        Assert.True(await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(30))) == write, "writing to a pipe blocked");
        await Assert.ThrowsAsync<InvalidDataException>(() => write);
        Assert.Throws<InvalidDataException>(() => RegularFile.OpenWrite("/dev/null").Dispose());
    }

    [Fact]
    public void A_pipe_in_a_files_place_is_refused_without_opening_it()
    {
        // The pipe is there from the start, so no hook is needed to put it in place.
        string path = folder.File("picture.pic");
        MakePipe(path);
        var e = Assert.Throws<InvalidDataException>(() => RegularFile.OpenRead(path, 1024));
        Assert.Contains("is not a plain file", e.Message);
    }
}
