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
public sealed class DatabaseManager : Component, ISongTitles
{
    private static readonly Engine.Core.PerWorld<DatabaseManager> slot = new();

    public static DatabaseManager? Instance { get => slot.Value; private set => slot.Value = value; }

    public SongDatabase songsData = new();
    public StageDatabase stagesData = new();
    public MashupCharacterDatabase mashupCharacterDatabase = new();
    public DataTextureSkin? dataTextureSkin;
    public DataTexture? dataTexture;
    public DataShopSkin? dataShopSkin;
    public DataLuckyWheel? dataLuckyWheel;
    /// <summary>The songs of the player's own, kept up to date while the game runs; null before the catalogue is loaded.</summary>
    public UserSongLibrary? userSongs;
    private Dictionary<string, SongData> songsDictionary = new();
    /// <summary>The player's songs now in the dictionary and the stages (playable ones only in the dictionary).</summary>
    private readonly Dictionary<string, SongData> userEntries = new(StringComparer.Ordinal);
    /// <summary>The player's songs named as a catalogue song (told once each).</summary>
    private readonly HashSet<string> userClashes = new(StringComparer.Ordinal);

    /// <summary>User songs that cannot be played, with their reasons (the song list's notice lists them).</summary>
    public IReadOnlyList<SkippedUserSong> skippedUserSongs => userSongs?.Skipped ?? Array.Empty<SkippedUserSong>();

    /// <summary>Whether the song folders are watched while the game runs (set by the main scene).</summary>
    public bool watchUserSongs;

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
        userSongs?.Dispose();
    }

    protected override void Update()
    {
        userSongs?.Update();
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
        userSongs = catalogue.UserSongs;
        if (userSongs != null)
        {
            userSongs.Changed += SyncUserSongs;
            if (watchUserSongs) userSongs.StartWatching();
        }
        // Objects the listeners make get their first notices once they are all wired.
        using (World.Construct())
            CatalogueLoaded?.Invoke();
    }

    private IEnumerator BuildSongDictionary()
    {
        songsDictionary = new Dictionary<string, SongData>();
        userEntries.Clear();
        foreach (var category in songsData.categoriesInOrder)
            foreach (var song in category.songs)
            {
                // The player's own songs join when they can be played (see SyncUserSongs).
                if (userSongs != null && category == userSongs.Category) continue;
                if (songsDictionary.TryGetValue(song.song, out var first))
                    Log.Warning($"[Vintry] Song \"{song.song}\" of {Describe(song)} is already in the catalogue from {Describe(first)}; the first is kept.");
                else
                    songsDictionary.Add(song.song, song);
            }
        SyncUserSongs();
        yield return null;
    }

    /// <summary>
    /// Brings the player's songs in the dictionary and the stages up to date with the library: the playable
    /// ones in the dictionary, those being analysed in the stages only (their rows show their opponent). A
    /// catalogue song of the same identifier keeps its place.
    /// </summary>
    private void SyncUserSongs()
    {
        if (userSongs == null) return;
        foreach (var (id, data) in userEntries)
        {
            if (songsDictionary.GetValueOrDefault(id) == data) songsDictionary.Remove(id);
            stagesData.dictionaryStagesAll.Remove(id);
        }
        userEntries.Clear();
        foreach (var song in userSongs.Songs)
        {
            if (song.State == UserSongState.Failed) continue;
            if (songsDictionary.TryGetValue(song.Id, out var other) && other != song.Data)
            {
                if (userClashes.Add(song.Id))
                    Log.Warning($"[Vintry] Song \"{song.Id}\" of {Describe(song.Data)} is already in the catalogue from {Describe(other)}; the first is kept.");
                continue;
            }
            userEntries[song.Id] = song.Data;
            stagesData.dictionaryStagesAll[song.Id] = userSongs.StageOf(song);
            if (song.State == UserSongState.Ready) songsDictionary[song.Id] = song.Data;
        }
        if (userSongs.Category.songs.Count > 0 && !songsData.categoriesInOrder.Contains(userSongs.Category))
            songsData.categoriesInOrder.Add(userSongs.Category);
    }

    private static string Describe(SongData s) => string.IsNullOrEmpty(s.source) ? "an unnamed source" : s.source;

    public SongData? GetSongData(string songID) => songsDictionary.GetValueOrDefault(songID);

    /// <summary>A song of the player's own goes by its <see cref="UserSong.DisplayName"/>, as its row shows it.</summary>
    public string TitleOf(string songId) =>
        GetSongData(songId) is { } data && userSongs?.Find(data) is { } own ? own.DisplayName : songId;

    public Dictionary<string, SongData> GetSongsDictionary() => songsDictionary;

    /// <summary>Whether the song of the dictionary is one of the player's own, not the catalogue's.</summary>
    public bool IsPlayersOwnSong(string songID) => userEntries.ContainsKey(songID);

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
