using Halcyon.Music;

namespace Halcyon.Tests.Music;

public class SongAudioCacheTests
{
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
        Assert.Equal(first.Instrumental.Samples, second.Instrumental.Samples);
        Assert.Equal(first.Vocals.Samples, second.Vocals.Samples);
        Assert.Equal((44100, 2), (second.Vocals.SampleRate, second.Vocals.Channels));
        Assert.Equal(90, second.Instrumental.Seconds, 3);
        Assert.Equal(tmp.Path + "/cache/audio", cache.Folder);
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("short")]
    public void ABrokenCacheFileIsRenderedAgainAndReplaced(string damage)
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var loop = ShortLoop();
        var good = cache.LoadLoop(loop);
        string path = cache.PathOf(loop, "loop");
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => [.. Enumerable.Repeat((byte)0x5A, 4000)],
            _ => WavFile.Encode(new float[2000], 44100, 2),
        });
        var again = cache.LoadLoop(loop);
        Assert.Equal(good.Samples, again.Samples);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(cache.Folder));
    }

    [Fact]
    public void AChangedDescriptionGetsItsOwnFile()
    {
        using var tmp = new TempFolder();
        var cache = new SongAudioCache(tmp.Path);
        var loop = ShortLoop();
        Assert.NotEqual(cache.PathOf(loop, "loop"), cache.PathOf(loop with { Seed = 99 }, "loop"));
        Assert.NotEqual(Composer.Compose(loop).Digest(), Composer.Compose(loop with { Seed = 99 }).Digest());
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
        string other = Path.Combine(cache.Folder, "lobby_2-0123456789abcdef-loop.wav");
        string crashed = Path.Combine(cache.Folder, ".lobby-0123456789abcdef-loop.wav.0a1b.tmp");
        foreach (string f in new[] { old, other, crashed }) File.WriteAllBytes(f, [1, 2, 3]);
        File.SetLastWriteTimeUtc(crashed, DateTime.UtcNow.AddHours(-1));
        cache.LoadLoop(loop);
        Assert.Equal(new[] { cache.PathOf(loop, "loop"), other }.Order(), Directory.GetFiles(cache.Folder).Order());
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
        for (int i = 2; i < s.Length; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 2]));
        Assert.True(seam <= largest * 0.5f, $"seam step {seam}, largest step {largest}");
        Assert.True(Math.Abs(s[0]) > 1e-4f || Math.Abs(s[^2]) > 1e-4f, "sound runs across the seam");
    }
}
