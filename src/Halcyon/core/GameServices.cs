using Engine.Graphics;
using Engine.Storage;

namespace Halcyon;

/// <summary>
/// What the host hands one game at start: folders, the save store and settings, pictures, the font, the
/// wall clock and the command line's wishes. Each world has its own; the executable (or a test) fills it
/// before the first scene loads.
/// </summary>
public sealed class GameContext
{
    /// <summary>Where the save store, logs and user songs live.</summary>
    public string DataDir { get; set; } = "";
    /// <summary>
    /// Where what can be made again is kept (rendered songs, pictures, charts made from music): the host
    /// names it; unnamed (tests), the data folder's cache/.
    /// </summary>
    public string CacheDir { get => cacheDir ?? Path.Combine(DataDir, "cache"); set => cacheDir = value; }
    private string? cacheDir;
    /// <summary>The game's own content: songs, sprites, sounds, fonts.</summary>
    public string AssetsDir { get; set; } = "";
    /// <summary>An extra folder of user songs from the command line, or null.</summary>
    public string? ExtraSongsDir { get; set; }
    /// <summary>The save store (save.db in the data folder).</summary>
    public IKeyValueStore? Store { get; set; }
    /// <summary>The window host's sound device (silent or playing, looked for again on request); null where the host has none to offer (headless).</summary>
    public Engine.Audio.ISoundDevice? SoundDevice { get; set; }
    /// <summary>The player's settings, read from <see cref="Store"/> when it opened.</summary>
    public GameSettings? Settings { get; set; }
    /// <summary>The game's pictures; while <see cref="ContentReady"/> is false, only the loading screen's own.</summary>
    public SpriteAtlas? Sprites { get; set; }
    public Font? Font { get; set; }
    /// <summary>
    /// False while the pictures and the font are still being made behind the loading screen: the scenes
    /// that need them wait. True when the host loaded everything before the first frame.
    /// </summary>
    public bool ContentReady { get; set; } = true;
    public BootTimeline Boot { get; } = new();
    /// <summary>The wall clock the player's dated rewards read, its readings held to the range dates can take; tests set one before the main scene loads.</summary>
    public Utilities.IWallClock WallClock { get => wallClock; set => wallClock = Utilities.WallTime.Held(value); }
    private Utilities.IWallClock wallClock = Utilities.SystemWallClock.Instance;
    /// <summary>
    /// Whether work handed to a worker is awaited within the frame rather than polled across frames: set by
    /// the headless host, whose simulated frames would otherwise race ahead of the worker.
    /// </summary>
    public bool AwaitWorkers { get; set; }
    /// <summary>What the command line asked the game to do.</summary>
    public LaunchOptions Launch { get; set; } = new();
    /// <summary>Set when the game asks to leave: the exit code, and a message for the user when there is one.</summary>
    public (int code, string? message)? QuitRequest { get; private set; }
    /// <summary>
    /// Waits for the pictures and the font still being made behind the loading screen and takes them in
    /// (main thread); set by the host that makes them on a worker.
    /// </summary>
    public Action? FinishContent { get; set; }

    public void RequestQuit(int code, string? message = null) => QuitRequest ??= (code, message);

    public void ClearQuit() => QuitRequest = null;

    /// <summary>
    /// The picture of that name; a missing name is an error that names it. Asked for while the pictures are
    /// still being made (something opens before the loading screen is done), it waits for them.
    /// </summary>
    public Sprite Sprite(string name)
    {
        var atlas = Sprites ?? throw new InvalidOperationException($"Sprites are not loaded (asked for '{name}').");
        if (!ContentReady && !atlas.TryGet(name, out _) && FinishContent is { } finish) finish();
        return Sprites!.Get(name);
    }
}

/// <summary>The current world's <see cref="GameContext"/>, under the names the game's code has always used.</summary>
public static class GameServices
{
    private static readonly Engine.Core.PerWorld<GameContext> context = new(() => new GameContext());

    /// <summary>The current world's context.</summary>
    public static GameContext Context => context.Get();

    /// <inheritdoc cref="GameContext.DataDir"/>
    public static string DataDir { get => Context.DataDir; set => Context.DataDir = value; }
    /// <inheritdoc cref="GameContext.SoundDevice"/>
    public static Engine.Audio.ISoundDevice? SoundDevice { get => Context.SoundDevice; set => Context.SoundDevice = value; }
    /// <inheritdoc cref="GameContext.CacheDir"/>
    public static string CacheDir { get => Context.CacheDir; set => Context.CacheDir = value; }
    /// <inheritdoc cref="GameContext.AssetsDir"/>
    public static string AssetsDir { get => Context.AssetsDir; set => Context.AssetsDir = value; }
    /// <inheritdoc cref="GameContext.ExtraSongsDir"/>
    public static string? ExtraSongsDir { get => Context.ExtraSongsDir; set => Context.ExtraSongsDir = value; }
    /// <inheritdoc cref="GameContext.Store"/>
    public static IKeyValueStore? Store { get => Context.Store; set => Context.Store = value; }
    /// <inheritdoc cref="GameContext.Settings"/>
    public static GameSettings? Settings { get => Context.Settings; set => Context.Settings = value; }
    /// <inheritdoc cref="GameContext.Sprites"/>
    public static SpriteAtlas? Sprites { get => Context.Sprites; set => Context.Sprites = value; }
    public static Font? Font { get => Context.Font; set => Context.Font = value; }
    /// <inheritdoc cref="GameContext.ContentReady"/>
    public static bool ContentReady { get => Context.ContentReady; set => Context.ContentReady = value; }
    public static BootTimeline Boot => Context.Boot;
    /// <inheritdoc cref="GameContext.WallClock"/>
    public static Utilities.IWallClock WallClock { get => Context.WallClock; set => Context.WallClock = value; }
    /// <inheritdoc cref="GameContext.AwaitWorkers"/>
    public static bool AwaitWorkers { get => Context.AwaitWorkers; set => Context.AwaitWorkers = value; }
    /// <inheritdoc cref="GameContext.Launch"/>
    public static LaunchOptions Launch { get => Context.Launch; set => Context.Launch = value; }
    /// <inheritdoc cref="GameContext.QuitRequest"/>
    public static (int code, string? message)? QuitRequest => Context.QuitRequest;
    /// <inheritdoc cref="GameContext.FinishContent"/>
    public static Action? FinishContent { get => Context.FinishContent; set => Context.FinishContent = value; }

    public static void RequestQuit(int code, string? message = null) => Context.RequestQuit(code, message);

    public static void ClearQuit() => Context.ClearQuit();

    /// <inheritdoc cref="GameContext.Sprite"/>
    public static Sprite Sprite(string name) => Context.Sprite(name);
}

/// <summary>The command line's wishes for the game: a song to start straight away, the bot.</summary>
public sealed record LaunchOptions
{
    public string? PlaySong { get; init; }
    public Database.Difficult Difficulty { get; init; }
    public bool Mashup { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Leave a moment after the started song's result (the headless runs).</summary>
    public bool QuitWhenSongEnds { get; init; }
    /// <summary>After boot, make the owned songs' audio ready on a background worker (the window runs).</summary>
    public bool PrepareMusic { get; init; }
    /// <summary>A replay file to play back after boot (--replay), or null.</summary>
    public string? Replay { get; init; }
    /// <summary>A replay file to bring into its song's history after boot (--import-replay), or null.</summary>
    public string? ImportReplay { get; init; }
    /// <summary>Leave once the import is done (a headless run with nothing else to do).</summary>
    public bool QuitAfterImport { get; init; }
    /// <summary>Whether app-open cards are shown: not in a run that goes straight into a song or a replay, or lets the bot play.</summary>
    public bool ShowsAppOpen => PlaySong == null && Replay == null && !Autoplay;
}

/// <summary>Moments of the start-up, in seconds of the host's clock, for the run report.</summary>
public sealed class BootTimeline
{
    public double? LoadingShown { get; private set; }
    public double? MainSceneLoaded { get; private set; }
    public double? CatalogueReady { get; private set; }
    public double? LoadingFaded { get; private set; }

    public void MarkLoadingShown() => LoadingShown ??= Now;
    public void MarkMainSceneLoaded() => MainSceneLoaded ??= Now;
    public void MarkCatalogueReady() => CatalogueReady ??= Now;
    public void MarkLoadingFaded() => LoadingFaded ??= Now;

    private static double Now => Engine.Core.Time.RealtimeSinceStartup;
}
