using System.Runtime.InteropServices;
using Engine.Files;

namespace Engine.Tests.Files;

/// <summary>What is read is what was checked: a file swapped between the look and the open is refused, never waited on.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        RegularFile.BetweenLookAndOpen = null;
        folder.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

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
        string path = folder.Write("song.ogg", "music"), other = folder.Write("other.ogg", "other music");
        RegularFile.BetweenLookAndOpen = p =>
        {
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
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => read);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_pipe_in_a_files_place_is_refused_without_opening_it()
    {
        string path = folder.File("picture.pic");
        MakePipe(path);
        var e = Assert.Throws<InvalidDataException>(() => RegularFile.OpenRead(path, 1024));
        Assert.Contains("is not a plain file", e.Message);
    }
}
