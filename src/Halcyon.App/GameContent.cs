using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;
using Halcyon.Scenes;

namespace Halcyon.App;

/// <summary>
/// The game's pictures and font. In the window the loading screen is drawn on the first frame: its own
/// pictures and the letters of its hint are made first, in a moment; everything else is made on a worker
/// behind the loading bar and joins on the main thread when ready (the scenes that need it wait for it,
/// see <see cref="GameServices.ContentReady"/>). Rasterised pictures are kept in the game's
/// cache, so the next start at the same window size reads them instead of drawing them again.
/// </summary>
public sealed class GameContent : IFrameSystem
{
    private readonly Task<(SpriteAtlas Pictures, Font Font)> first, rest;
    private readonly PictureCache cache;
    private bool adopted;

    private GameContent(Task<(SpriteAtlas, Font)> first, Task<(SpriteAtlas, Font)> rest, PictureCache cache)
    {
        this.first = first;
        this.rest = rest;
        this.cache = cache;
    }

    private static string SpritesFolder => Path.Combine(GameServices.AssetsDir, "sprites");
    private static string FontFile => Path.Combine(GameServices.AssetsDir, "fonts", "Halcyon-Bold.otf");

    /// <summary>Where rasterised pictures are kept: the game's cache.</summary>
    public static PictureCache Cache() => new(Path.Combine(GameServices.CacheDir, "pictures"));

    // The headless host's pictures and font, made once a process: they are read only, so every world shares them.
    private static readonly Lock HeadlessGate = new();
    private static (string folder, float scale, SpriteAtlas sprites, Font font)? headless;

    /// <summary>
    /// Every picture at <paramref name="scale"/> and the whole font for the current world, before returning
    /// (the headless host, where nothing is drawn: the smallest pictures that still give every sprite its size
    /// will do). Made on the first call of the process and shared by the worlds after it.
    /// </summary>
    public static void UseHeadless(float scale)
    {
        (SpriteAtlas sprites, Font font) content;
        lock (HeadlessGate)
        {
            if (headless is { } made && made.folder == SpritesFolder && made.scale == scale) content = (made.sprites, made.font);
            else
            {
                var cache = Cache();
                content = Guard(() => (SpriteAtlas.Build(SpritesFolder, scale, cache: cache), Font.Load(FontFile)));
                cache.Prune();
                headless = (SpritesFolder, scale, content.sprites, content.font);
            }
        }
        GameServices.Sprites = content.sprites;
        SetFont(content.font);
        GameServices.FinishContent = null;
        GameServices.ContentReady = true;
    }

    /// <summary>
    /// Starts making the pictures at <paramref name="scale"/> on workers: the loading screen's own and the
    /// letters of its hint first, everything else beside them. Call it before the window opens, so the
    /// loading screen is ready when the window is; add the returned system to the game loop, which takes the
    /// rest in when it is ready.
    /// </summary>
    public static GameContent Begin(float scale)
    {
        var cache = Cache();
        var own = new HashSet<string>(LoadingScene.Pictures, StringComparer.Ordinal);
        string folder = SpritesFolder, font = FontFile;
        var first = Task.Run(() => (SpriteAtlas.Build(folder, scale, cache: cache, include: own.Contains),
                                    Font.Load(font, only: LoadingScene.HintText)));
        // The rest waits for the loading screen's own: sharing the cores with it would delay the first frame.
        var rest = first.ContinueWith(_ =>
        {
            var pictures = Task.Run(() => SpriteAtlas.Build(folder, scale, cache: cache, include: name => !own.Contains(name)));
            var letters = Font.Load(font);
            var made = (pictures.GetAwaiter().GetResult(), letters);
            // Drawing the pictures left as much again in single images and parsed drawings: it goes back
            // before the pages are uploaded beside it, which would otherwise be the start's peak.
            Engine.Core.MemoryRelease.Now("once the pictures are made");
            return made;
        }, TaskScheduler.Default);
        GameServices.ContentReady = false;
        var content = new GameContent(first, rest, cache);
        GameServices.FinishContent = content.FinishNow;
        return content;
    }

    /// <summary>Waits for what the loading screen shows and hands it to the game; a broken picture stops the start with its name.</summary>
    public void ShowLoadingScreen()
    {
        var (pictures, font) = Guard(() => first.GetAwaiter().GetResult());
        GameServices.Sprites = pictures;
        SetFont(font);
    }

    /// <summary>Main thread: takes the rest in once the worker is done; a failure ends the game with its message.</summary>
    public void EarlyUpdate()
    {
        if (adopted || GameServices.Sprites == null || !rest.IsCompleted) return;
        Adopt();
    }

    /// <summary>Main thread: waits for the rest and takes it in at once (a picture was asked for before it was ready).</summary>
    private void FinishNow()
    {
        if (adopted || GameServices.Sprites == null) return;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        ((IAsyncResult)rest).AsyncWaitHandle.WaitOne();
        Log.Info($"A picture was asked for before all were ready: waited {waited.Elapsed.TotalSeconds:F2} s for them.");
        Adopt();
    }

    private void Adopt()
    {
        adopted = true;
        GameServices.FinishContent = null;
        try
        {
            var (pictures, font) = Guard(() => rest.GetAwaiter().GetResult());
            GameServices.Sprites!.Merge(pictures);
            // The same typeface as the hint's letters: what the loading screen laid out stays in place.
            SetFont(font);
            cache.Prune();
            GameServices.ContentReady = true;
            Log.Info($"Pictures and font ready at {Engine.Core.Time.RealtimeSinceStartup:F2} s " +
                     $"({cache.Hits} pictures read from the cache, {cache.Misses} drawn; " +
                     $"{MegaBytes(GameServices.Sprites.Pages)} MB of pictures on {GameServices.Sprites.Pages.Count} pages, " +
                     $"{MegaBytes(font.Pages)} MB of letters on {font.Pages.Count}).");
        }
        catch (GameLoadException e)
        {
            Log.Error(e.Message);
            GameServices.RequestQuit(1, e.Message);
        }
    }

    private static string MegaBytes(IReadOnlyList<AtlasPage> pages) =>
        (pages.Sum(p => 4L * p.Width * p.Height) / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    private static void SetFont(Font font)
    {
        GameServices.Font = font;
        Label.DefaultFont = font;
    }

    private static void Guard(Action load) => Guard(() => { load(); return 0; });

    /// <summary>A broken picture or font stops the start with its name.</summary>
    private static T Guard<T>(Func<T> load)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException or InvalidOperationException
                                       or KeyNotFoundException or UnauthorizedAccessException)
        {
            throw new GameLoadException($"the game's pictures or font could not be loaded: {e.Message}", e);
        }
    }
}
