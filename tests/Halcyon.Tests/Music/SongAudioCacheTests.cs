/*
 * Exercises SongAudioCache on real temporary folders: music is rendered on the first load, kept as
 * WAV files in an audio folder, and read back later. File names carry the song's identifier, a
 * part that changes with the description, and the kind of audio, so a changed description leads to
 * a new file. The tests damage, age and plant files by hand and then load, because loading is also
 * when stale files are removed and the size cap is applied. A file's last write time serves as its
 * age. Each test has its own TempFolder and shares no files with the others.
 */
using Engine.Diagnostics;
using Halcyon.Music;

namespace Halcyon.Tests.Music;

public class SongAudioCacheTests
{
    /// <summary>
    /// At tempo 180 a four-beat bar lasts 1.333 s, so 8 s are exactly six bars. The short length
    /// keeps rendering cheap in the tests that use it.
    /// </summary>
    private static SongDescription ShortLoop() => MusicTestKit.Song(MusicStyle.Funk, 180) with { Id = "lobby", Loop = true, Length = 8 };

    [Fact]
    public async Task SecondLoadIsTheSameAudioReadFromTheFiles()
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var song = MusicTestKit.Song(MusicStyle.Electro, 170);
        var first = await cache.LoadSongAsync(song);
        var second = await cache.LoadSongAsync(song);
        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        // Equal samples mean that writing and reading lose nothing, so a first play and a later
        // one sound the same.
        Assert.Equal(first.Instrumental.Samples, second.Instrumental.Samples);
        Assert.Equal(first.Vocals.Samples, second.Vocals.Samples);
        Assert.Equal((44100, 2), (second.Vocals.SampleRate, second.Vocals.Channels));
        Assert.Equal(90, second.Instrumental.Seconds, 3);
        Assert.Equal(tmp.Path + "/audio", cache.Folder);
        // A song is stored as two files, instrumental and vocals.
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("short")]
    [InlineData("zeroed header")]
    [InlineData("header of another format")]
    [InlineData("pipe")]
    public void ABrokenCacheFileIsRenderedAgainAndReplaced(string damage)
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var loop = ShortLoop();
        var good = cache.LoadLoop(loop);
        string path = cache.PathOf(loop, "loop");
        byte[] bytes = File.ReadAllBytes(path);
        // Opening a named pipe for reading normally blocks until a writer appears, so the cache
        // must recognise that this is no regular file before it tries to read it.
        if (damage == "pipe")
        {
            // The path has to be free first, as mkfifo refuses a name that exists.
            File.Delete(path);
            using var make = System.Diagnostics.Process.Start("mkfifo", path);
            make.WaitForExit();
        }
        else File.WriteAllBytes(path, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => [.. Enumerable.Repeat((byte)0x5A, 4000)],
            "zeroed header" => [.. new byte[64], .. bytes[64..]],
            "header of another format" => [.. "OggS"u8, .. bytes[4..]],
            _ => WavFile.Encode(new float[2000], 44100, 2),
        });
        // The remaining case, "short", is a well-formed WAV of 1000 stereo frames, so a readable
        // file of the wrong length has to be rendered again too.
        var again = cache.LoadLoop(loop);
        Assert.Equal(good.Samples, again.Samples);
        // The new file must match the first byte for byte, which also shows that the pipe was
        // replaced by a regular file.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(cache.Folder));
    }

    [Fact]
    public void MusicThatCannotBeKeptPlaysFromMemoryAndSaysSo()
    {
        using var tmp = new TempFolder();
        using var log = new LogCapture();
        var cache = new SongAudioCache(tmp.Path);
        // What a full disk does to every write: the cache's folder cannot be made.
        Directory.CreateDirectory(Path.GetDirectoryName(cache.Folder)!);
        // A plain file under the folder's name makes creating the folder fail, and with it each
        // later write.
        File.WriteAllText(cache.Folder, "a file where the cache's folder would be");

        var loop = cache.LoadLoop(ShortLoop());
        var song = cache.LoadSong(ShortLoop() with { Loop = false, Id = "song" });

        Assert.True(loop.Frames > 0);
        Assert.False(song.FromCache);
        Assert.True(song.Instrumental.Frames > 0);
        // Two loads give two warnings in all, although the song consists of two stems.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.EndsWith("the music plays from memory", StringComparison.Ordinal)));
    }

    [Fact]
    public void AChangedDescriptionGetsItsOwnFile()
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var loop = ShortLoop();
        Assert.NotEqual(cache.PathOf(loop, "loop"), cache.PathOf(loop with { Seed = 99 }, "loop"));
        Assert.NotEqual(Composer.Compose(loop).Digest(), Composer.Compose(loop with { Seed = 99 }).Digest());
        // An empty with-expression makes a separate but equal copy, so the digest must depend on
        // the content and not on the object.
        Assert.Equal(Composer.Compose(loop).Digest(), Composer.Compose(loop with { }).Digest());
        Assert.StartsWith(Path.Combine(cache.Folder, "lobby-"), cache.PathOf(loop, "loop"));
    }

    [Fact]
    public void AnEarlierVersionsFileAndACrashedWriteAreCleanedUpButOtherSongsKept()
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var loop = ShortLoop();
        Directory.CreateDirectory(cache.Folder);
        string old = Path.Combine(cache.Folder, "lobby-0123456789abcdef-loop.wav");
        // This identifier also begins with "lobby", so a cleanup that matched on that prefix alone
        // would delete another song's file.
        string other = Path.Combine(cache.Folder, "lobby_2-0123456789abcdef-loop.wav");
        string crashed = Path.Combine(cache.Folder, ".lobby-0123456789abcdef-loop.wav.0a1b.tmp");
        foreach (string f in new[] { old, other, crashed }) File.WriteAllBytes(f, [1, 2, 3]);
        // The cache was opened before this file existed, so the load has to remove it. Dating it
        // back an hour keeps it from looking like a write still under way.
        File.SetLastWriteTimeUtc(crashed, DateTime.UtcNow.AddHours(-1));
        cache.LoadLoop(loop);
        // Both sides are sorted because the order in which a directory lists its files is not
        // guaranteed.
        Assert.Equal(new[] { cache.PathOf(loop, "loop"), other }.Order(), Directory.GetFiles(cache.Folder).Order());
    }

    [Fact]
    public void OverTheCapTheFilesUsedLongestAgoGoFirstAndTheNewestStays()
    {
        using var tmp = new TempFolder();
        var a = ShortLoop();
        var b = a with { Id = "lobby_b" };
        var c = a with { Id = "lobby_c" };
        var probe = new SongAudioCache(tmp.Path);
        probe.LoadLoop(a);
        long size = new FileInfo(probe.PathOf(a, "loop")).Length;
        // Room for two and a half files.
        var cache = new SongAudioCache(tmp.Path, capBytes: size * 5 / 2);
        cache.LoadLoop(b);
        // By these dates a is ten minutes older than b. If the read below did not refresh a, then
        // a would be removed in place of b.
        File.SetLastWriteTimeUtc(cache.PathOf(a, "loop"), DateTime.UtcNow.AddMinutes(-20));
        File.SetLastWriteTimeUtc(cache.PathOf(b, "loop"), DateTime.UtcNow.AddMinutes(-10));
        cache.LoadLoop(a); // a read: a is now the one used last

        // The third file brings the folder to three sizes against a cap of two and a half, so one
        // file has to go, and b is now the oldest.
        cache.LoadLoop(c);
        Assert.Equal(new[] { cache.PathOf(a, "loop"), cache.PathOf(c, "loop") }.Order(), Directory.GetFiles(cache.Folder).Order());

        // A file larger than the whole cap is still kept while it is the one just written.
        var tiny = new SongAudioCache(tmp.Path, capBytes: size / 2);
        // With room for half a file, a and c are removed and b, just written, stays although it is
        // over the cap by itself.
        tiny.LoadLoop(b);
        Assert.Equal(new[] { cache.PathOf(b, "loop") }, Directory.GetFiles(cache.Folder));
    }

    [Fact]
    public void WhatAnInterruptedWriteLeftIsRemovedWhenTheCacheOpensAndFinishedFilesStay()
    {
        using var tmp = new TempFolder();
        string folder = Path.Combine(tmp.Path, "audio");
        Directory.CreateDirectory(folder);
        string leftover = Path.Combine(folder, ".lobby-0123456789abcdef-loop.wav.0a1b.tmp");
        string finished = Path.Combine(folder, "lobby-0123456789abcdef-loop.wav");
        File.WriteAllBytes(leftover, [1, 2, 3]);
        File.WriteAllBytes(finished, [1, 2, 3]);
        // Creating the cache is enough to trigger the cleanup, with no load. Both files hold the
        // same three bytes, which are no valid WAV, so it is the name that decides here.
        _ = new SongAudioCache(tmp.Path);
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(finished));
    }

    [Fact]
    public void PreparingWritesTheFilesOnceAndALoadThenReadsThem()
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var song = MusicTestKit.Song(MusicStyle.Electro, 170) with { Length = 10 };
        Assert.True(cache.Prepare(song, threads: 1));
        // The return value tells whether anything was rendered: true the first time, false once
        // the files are there.
        Assert.False(cache.Prepare(song, threads: 1));
        Assert.True(cache.LoadSong(song).FromCache);
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // The changed seed matters, because the files of the first song already exist and would
        // leave nothing to cancel. ThrowsAny also accepts exceptions derived from
        // OperationCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => cache.Prepare(song with { Seed = 5 }, threads: 1, cancel: cancelled.Token));
        // Still just the first song's two files, so the cancelled call left nothing behind.
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
    }

    [Fact]
    public void ALoopJoinsSeamlessly()
    {
        using var tmp = new TempFolder();
        var pcm = new SongAudioCache(tmp.Path).LoadLoop(ShortLoop());
        var s = pcm.Samples;
        // the step across the seam is no bigger than the largest step inside the loop
        float seam = Math.Max(Math.Abs(s[0] - s[^2]), Math.Abs(s[1] - s[^1]));
        float largest = 0;
        // Going back two samples stays in the same channel.
        for (int i = 2; i < s.Length; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 2]));
        Assert.True(seam <= largest * 0.5f, $"seam step {seam}, largest step {largest}");
        // Silence at both ends would pass the seam check trivially, so one side must be audible.
        Assert.True(Math.Abs(s[0]) > 1e-4f || Math.Abs(s[^2]) > 1e-4f, "sound runs across the seam");
    }

    [Fact]
    public void TheCatalogueCacheHoldsEverySongAndTheMenuMusicsCacheKeepsThatRoom()
    {
        using var tmp = new TempFolder();
        var catalogue = CatalogueIndex.Load(Path.Combine(Halcyon.App.AssetLocator.Find()!, "songs")).SelectMany(c => c.Songs).Select(s => s.Description).ToList();
        var cache = SongAudioCache.ForCatalogue(tmp.Path, catalogue);
        // The whole catalogue once rendered: more than the 1 GiB cap of old, which rendered songs again at each start.
        Assert.True(SongAudioCache.CatalogueBytes(catalogue) > 1L << 30);
        Assert.True(cache.CapBytes >= SongAudioCache.CatalogueBytes(catalogue));

        var song = catalogue[0];
        Directory.CreateDirectory(cache.Folder);
        string kept = Path.Combine(cache.Folder, Path.GetFileName(cache.PathOf(song, "instrumental")));
        File.WriteAllBytes(kept, new byte[1 << 20]);
        // A cap of one byte would on its own push out everything but the newest file. The
        // catalogue song's file survives because the room reserved by ForCatalogue also holds for
        // this second cache on the same folder.
        var menu = new SongAudioCache(tmp.Path, capBytes: 1);
        menu.LoadLoop(ShortLoop());
        Assert.True(File.Exists(kept));
    }

    [Fact]
    public void OverTheCapWhatTheCatalogueNoLongerHasGoesBeforeOlderSongsAndTheMenuMusic()
    {
        using var tmp = new TempFolder();
        var song = MusicTestKit.Song(MusicStyle.Electro, 170) with { Id = "kept", Length = 40 };
        var loop = ShortLoop();
        // Room for the song and the loop, not for a file of a song the catalogue has dropped as well.
        var cache = SongAudioCache.ForCatalogue(tmp.Path, [song], leastCap: 0);
        cache.LoadLoop(loop);
        string gone = Path.Combine(cache.Folder, "dropped-0123456789abcdef-instrumental.wav");
        long loopBytes = new FileInfo(cache.PathOf(loop, "loop")).Length;
        // The size is chosen so that song, loop and this file together exceed the cap by 4096
        // bytes. Removing this one file is then enough, and nothing else needs to go.
        File.WriteAllBytes(gone, new byte[cache.CapBytes - SongAudioCache.CatalogueBytes([song]) - loopBytes + 4096]);
        // The loop becomes by far the oldest file, so a rule that went by age alone would delete
        // it first and fail the test.
        File.SetLastWriteTimeUtc(cache.PathOf(loop, "loop"), DateTime.UtcNow.AddDays(-30));
        cache.LoadSong(song);
        Assert.Equal(new[] { cache.PathOf(song, "instrumental"), cache.PathOf(song, "vocals"), cache.PathOf(loop, "loop") }.Order(),
            Directory.GetFiles(cache.Folder).Order());
    }
}
