using Engine.Graphics;
using Engine.Storage;

namespace Halcyon;

/// <summary>
/// What the host hands the game at start: folders, pictures, the font and the command line's wishes.
/// Set once by the executable (or a test) before the first scene loads.
/// </summary>
public static class GameServices
{
    /// <summary>Where the save store, logs, caches and user songs live.</summary>
    public static string DataDir { get; set; } = "";
    /// <summary>The game's own content: songs, sprites, sounds, fonts.</summary>
    public static string AssetsDir { get; set; } = "";
    /// <summary>An extra folder of user songs from the command line, or null.</summary>
    public static string? ExtraSongsDir { get; set; }
    /// <summary>The save store (save.db in the data folder).</summary>
    public static IKeyValueStore? Store { get; set; }
    /// <summary>The player's settings, read from <see cref="Store"/> when it opened.</summary>
    public static GameSettings? Settings { get; set; }
    /// <summary>The game's pictures; while <see cref="ContentReady"/> is false, only the loading screen's own.</summary>
    public static SpriteAtlas? Sprites { get; set; }
    public static Font? Font { get; set; }
    /// <summary>
    /// False while the pictures and the font are still being made behind the loading screen: the scenes
    /// that need them wait. True when the host loaded everything before the first frame.
    /// </summary>
    public static bool ContentReady { get; set; } = true;
    public static BootTimeline Boot { get; } = new();
    /// <summary>The wall clock the player's dated rewards read; tests set one before the main scene loads.</summary>
    public static Utilities.IWallClock WallClock { get; set; } = Utilities.SystemWallClock.Instance;
    /// <summary>
    /// Whether work handed to a worker is awaited within the frame rather than polled across frames: set by
    /// the headless host, whose simulated frames would otherwise race ahead of the worker.
    /// </summary>
    public static bool AwaitWorkers { get; set; }
    /// <summary>What the command line asked the game to do.</summary>
    public static LaunchOptions Launch { get; set; } = new();

    /// <summary>Set when the game asks to leave: the exit code, and a message for the user when there is one.</summary>
    public static (int code, string? message)? QuitRequest { get; private set; }

    public static void RequestQuit(int code, string? message = null) => QuitRequest ??= (code, message);

    public static void ClearQuit() => QuitRequest = null;

    /// <summary>
    /// Waits for the pictures and the font still being made behind the loading screen and takes them in
    /// (main thread); set by the host that makes them on a worker.
    /// </summary>
    public static Action? FinishContent { get; set; }

    /// <summary>
    /// The picture of that name; a missing name is an error that names it. Asked for while the pictures are
    /// still being made (something opens before the loading screen is done), it waits for them.
    /// </summary>
    public static Sprite Sprite(string name)
    {
        var atlas = Sprites ?? throw new InvalidOperationException($"Sprites are not loaded (asked for '{name}').");
        if (!ContentReady && !atlas.TryGet(name, out _) && FinishContent is { } finish) finish();
        return Sprites!.Get(name);
    }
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

    public void Reset() => LoadingShown = MainSceneLoaded = CatalogueReady = LoadingFaded = null;

    private static double Now => Engine.Core.Time.RealtimeSinceStartup;
}
