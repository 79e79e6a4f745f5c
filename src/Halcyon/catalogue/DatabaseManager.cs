using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Catalogue;
using Halcyon.Database;

namespace Halcyon.Tovo;

/// <summary>
/// Holds the catalogue, builds the song dictionary at start-up, runs the player data start-up after it,
/// and answers lookups of songs, categories, stages and characters.
/// </summary>
public sealed class DatabaseManager : Component
{
    public static DatabaseManager? Instance { get; private set; }

    public SongDatabase songsData = new();
    public StageDatabase stagesData = new();
    public MashupCharacterDatabase mashupCharacterDatabase = new();
    public DataTextureSkin? dataTextureSkin;
    public DataTexture? dataTexture;
    public DataShopSkin? dataShopSkin;
    public DataLuckyWheel? dataLuckyWheel;
    /// <summary>User song folders the catalogue left out, with their reasons (the song list's notice lists them).</summary>
    public IReadOnlyList<SkippedUserSong> skippedUserSongs = Array.Empty<SkippedUserSong>();
    private Dictionary<string, SongData> songsDictionary = new();

    /// <summary>Runs the player data start-up; set by the main scene.</summary>
    public Func<IEnumerator>? playerDataInit;

    /// <summary>
    /// Loads the catalogue (songs, charts, user songs, the assets the screens use); set by the main scene.
    /// It runs on a worker while the loading bar runs, so a large folder of user songs never stops the frames.
    /// </summary>
    public Func<LoadedCatalogue>? loadCatalogue;

    /// <summary>
    /// Wait for the worker inside the frame instead of polling it frame by frame: the headless host's frames
    /// are simulated, so polling would make the moment the catalogue is ready depend on the machine.
    /// </summary>
    public bool awaitLoading;

    /// <summary>Raised on the main thread once a loaded catalogue is in place, before the player data start-up.</summary>
    public event Action? CatalogueLoaded;

    /// <summary>The song dictionary and the player data are ready (spelled so).</summary>
    public bool IsInitialzed { get; private set; }

    public List<CategoryData> CategoriesInOrder => songsData.CategoriesInOrder;

    protected override void Awake()
    {
        Instance = this;
        IsInitialzed = false;
        StartRoutine(Initialise());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private IEnumerator Initialise()
    {
        if (loadCatalogue != null)
        {
            var loading = Task.Run(loadCatalogue);
            if (awaitLoading) ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
            while (!loading.IsCompleted) yield return null;
            if (!loading.IsCompletedSuccessfully)
            {
                var error = loading.Exception!.GetBaseException();
                Log.Error($"The catalogue could not be loaded: {error}");
                GameServices.RequestQuit(1, $"the catalogue could not be loaded: {error.Message}");
                yield break;
            }
            Apply(loading.Result);
        }
        yield return StartRoutine(BuildSongDictionary());
        if (playerDataInit != null)
            yield return StartRoutine(playerDataInit());
        IsInitialzed = true;
        GameServices.Boot.MarkCatalogueReady();
    }

    private void Apply(LoadedCatalogue catalogue)
    {
        songsData = catalogue.Songs;
        stagesData = catalogue.Stages;
        mashupCharacterDatabase = catalogue.Mashup;
        dataTextureSkin = catalogue.Skins;
        dataTexture = catalogue.Textures;
        dataShopSkin = catalogue.Shop;
        dataLuckyWheel = catalogue.LuckyWheel;
        skippedUserSongs = catalogue.SkippedUserSongs;
        // Objects the listeners make get their first notices once they are all wired.
        using (World.Construct())
            CatalogueLoaded?.Invoke();
    }

    private IEnumerator BuildSongDictionary()
    {
        songsDictionary = new Dictionary<string, SongData>();
        foreach (var category in songsData.categoriesInOrder)
            foreach (var song in category.songs)
            {
                if (songsDictionary.TryGetValue(song.song, out var first))
                    Log.Warning($"[Vintry] Song \"{song.song}\" of {Describe(song)} is already in the catalogue from {Describe(first)}; the first is kept.");
                else
                    songsDictionary.Add(song.song, song);
            }
        yield return null;
    }

    private static string Describe(SongData s) => string.IsNullOrEmpty(s.source) ? "an unnamed source" : s.source;

    public SongData? GetSongData(string songID) => songsDictionary.GetValueOrDefault(songID);

    public Dictionary<string, SongData> GetSongsDictionary() => songsDictionary;

    public CategoryData? GetCategoryData(string cateID)
    {
        foreach (var c in songsData.CategoriesInOrder)
            if (c.category == cateID) return c;
        return null;
    }

    public int GetMaxScoreSong(string songID, Difficult diff) => GetSongData(songID)?.GetMaxScore(diff) ?? 0;

    public StageInfo? GetStageInfo(string songID)
    {
        if (stagesData.dictionaryStagesAll.TryGetValue(songID, out var stage)) return stage;
        Log.Warning("[Vintry] Get Stage Info Error: Not found stage information: " + songID);
        return null;
    }

    public CharacterDatabase? GetCharacterInfo(string songID)
    {
        if (stagesData.dictionaryStagesAll.TryGetValue(songID, out var stage) && stage.characters != null)
            return stage.characters;
        Log.Warning("[Vintry] Error: Not found character information: " + songID);
        return null;
    }

    public CharacterDatabase? GetRandomCharacterMashupInfo()
    {
        var pool = mashupCharacterDatabase?.CharactersMashup;
        if (pool == null || pool.Count == 0)
        {
            Log.Warning("[Vintry] Error: Not found character mashup information");
            return null;
        }
        return pool[Random.Shared.Next(pool.Count)];
    }
}
