/*
 * Checks that a forged cache entry is refused cheaply and that the picture is then drawn from its
 * SVG. The test builds an atlas to create a real entry, replaces that entry with a forgery, and
 * reads it through TryRead while counting allocated bytes. A second build over the same cache
 * folder must still give the SVG's natural size of 10 x 6.
 */
using System.Runtime.InteropServices;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>The picture cache is outside input: an entry is believed only when it is what its SVG would draw.</summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly TempFolder art = new(), cacheFolder = new();
    private const float Scale = 2f;
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 6"><rect width="10" height="6" fill="#f80"/></svg>""";

    public void Dispose()
    {
        art.Dispose();
        cacheFolder.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Rebuilds the entry's path from the scale folder and the hash of the SVG's bytes. The test
    /// asserts that the file exists there before forging it, since a forgery at a wrong path would
    /// prove nothing.
    /// </summary>
    private string Entry(PictureCache cache) =>
        Path.Combine(cache.Folder, PictureCache.ScaleFolderName(Scale), PictureCache.Hash(System.Text.Encoding.UTF8.GetBytes(Svg)) + ".pic");

    public static TheoryData<string> Forgeries => new() { "claims 8192 x 8192 pixels", "claims another natural size", "is a pipe" };

    [Theory, MemberData(nameof(Forgeries))]
    public void A_forged_entry_is_drawn_again_without_taking_its_claim(string forgery)
    {
        art.Write("box.svg", Svg);
        var cache = new PictureCache(cacheFolder.Path);
        SpriteAtlas.Build(art.Path, Scale, cache: cache);
        string entry = Entry(cache);
        Assert.True(File.Exists(entry));
        File.Delete(entry);
        if (forgery == "is a pipe") Assert.Equal(0, mkfifo(entry, 0x180));
        else
        {
            using var writer = new BinaryWriter(File.Create(entry));
            writer.Write("HPIC"u8);
            bool huge = forgery.Contains("8192");
            // Both claims agree with themselves at scale 2: 4096 gives 8192, and 10 x 7 gives 20 x
            // 14. Only comparison with the SVG's own 10 x 6 shows them to be false. No pixels
            // follow the header.
            writer.Write(huge ? 4096f : 10f); writer.Write(huge ? 4096f : 7f);
            writer.Write(false);
            writer.Write(huge ? 8192 : 20); writer.Write(huge ? 8192 : 14);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var read = cache.TryRead(PictureCache.Hash(System.Text.Encoding.UTF8.GetBytes(Svg)), Scale, (10f, 6f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(read);
        // Believing the large claim would take 8192 x 8192 x 4 bytes, 256 MiB, against a limit of
        // 1 MiB here.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes taken to refuse an entry that {forgery}");
        var again = SpriteAtlas.Build(art.Path, Scale, cache: new PictureCache(cacheFolder.Path));
        Assert.True(again.TryGet("box", out var box));
        Assert.Equal((10f, 6f), (box.Width, box.Height));
    }
}
