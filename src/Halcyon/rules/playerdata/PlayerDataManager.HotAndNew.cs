using System.Text.Json;
using Engine.Diagnostics;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Utils;

namespace Halcyon.Tovo;

// The day's featured songs and the categories built in memory at start-up (none is stored).
public sealed partial class PlayerDataManager
{
    /// <summary>Name of the combined hot and new category.</summary>
    public const string HOT_AND_NEW_CATEGORY = "热 & 新";

    /// <summary>Name of the mashup category, by which the mashup list recognises it.</summary>
    public const string MASHUP_CATEGORY = "人人都唱";

    private CategoryData? categoryHot;
    private CategoryData? categoryNew;
    private CategoryData? categoryHotAndNew;
    private CategoryData? categoryMashup;

    public CategoryData GetHotSongCategory()
    {
        if (categoryHot is null)
            CreateHotAndNewSong();
        return categoryHot!;
    }

    public CategoryData GetNewSongCategory()
    {
        if (categoryNew is null)
            CreateHotAndNewSong();
        return categoryNew!;
    }

    public CategoryData GetHotAndNewSongCategory()
    {
        if (categoryHotAndNew is null)
            CreateHotAndNewSong();
        return categoryHotAndNew!;
    }

    public void CreateMashupSong() => categoryMashup = new CategoryData(MASHUP_CATEGORY);

    public CategoryData GetMashupCategory() => categoryMashup ??= new CategoryData(MASHUP_CATEGORY);

    /// <summary>The stored selection; a record with two empty lists is saved when none is stored.</summary>
    public HotAndNewSongData GetHotAndNewSong()
    {
        if (ReadRecord(PlayerDataKey.HOT_NEW_SONG, PlayerDataJson.Records.HotAndNewSongData, () => new HotAndNewSongData(), out var data) == Stored.Absent)
        {
            SetHotAndNewSong(data);
            return data;
        }
        // A hand-edited "null" list or entry reads as nothing there.
        data.HotSongs = data.HotSongs?.Where(id => id is not null).ToList() ?? new();
        data.NewSongs = data.NewSongs?.Where(id => id is not null).ToList() ?? new();
        return data;
    }

    public void SetHotAndNewSong(HotAndNewSongData data) =>
        WriteRecord(PlayerDataKey.HOT_NEW_SONG, data, PlayerDataJson.Records.HotAndNewSongData, () => new HotAndNewSongData());

    /// <summary>
    /// Builds "HOT", "NEW" and the combined category, drawing a new selection first when the new-day
    /// rule fires; otherwise the stored selection in its stored order. Only the combined list is reshuffled.
    /// </summary>
    public void CreateHotAndNewSong()
    {
        // The new-day rule and the day's selection agree on disk, or the day keeps an empty selection.
        using var batch = Store.BeginBatch();
        categoryHot = new CategoryData(GameConfig.HOT_CATEGORY);
        categoryNew = new CategoryData(GameConfig.NEW_CATEGORY);
        if (IsFirstLoginInNewDay())
        {
            CreateHotAndNewSongWhenNewDay();
        }
        else
        {
            HotAndNewSongData stored = GetHotAndNewSong();
            AppendSongs(categoryHot, stored.HotSongs);
            AppendSongs(categoryNew, stored.NewSongs);
        }

        var both = new List<SongData>(categoryHot.songs);
        both.AddRange(categoryNew.songs);
        categoryHotAndNew = new CategoryData(HOT_AND_NEW_CATEGORY) { songs = InRandomOrder(both) };
    }

    /// <summary>
    /// Draws today's selection from the catalogue's songs (never the player's own): up to 4 new songs from
    /// the songs not owned, hot songs from the rest of them and then from owned songs up to 6; clears
    /// yesterday's flags, stores and flags the selection and fills "HOT" and "NEW".
    /// </summary>
    public void CreateHotAndNewSongWhenNewDay()
    {
        categoryHot = new CategoryData(GameConfig.HOT_CATEGORY);
        categoryNew = new CategoryData(GameConfig.NEW_CATEGORY);
        var data = new HotAndNewSongData();
        var owned = new List<string>();
        var notOwned = new List<string>();

        foreach (var (songID, song) in Songs)
        {
            if (song is null)
                continue;
            PlayerSongData record = GetSongData(songID);
            // The player's own songs come and go with their files: the day's selection is the catalogue's.
            if (!isPlayersOwnSong(songID))
                (record.IsOwned ? owned : notOwned).Add(songID);
            if (record.IsHot || record.IsNew)
            {
                record.IsHot = false;
                record.IsNew = false;
                SetSongData(record.SongID, record);
            }
        }

        // New and hot come from disjoint positions of one order, so no song is both.
        List<string> shuffled = InRandomOrder(notOwned);
        data.NewSongs.AddRange(shuffled.Take(GameConfig.NEW_CATEGORY_NUMBER));
        for (int i = GameConfig.NEW_CATEGORY_NUMBER; i < shuffled.Count; i++)
        {
            if (data.HotSongs.Count >= GameConfig.HOT_CATEGORY_NUMBER)
                break;
            data.HotSongs.Add(shuffled[i]);
        }
        int ownedNeeded = GameConfig.HOT_CATEGORY_NUMBER - data.HotSongs.Count;
        data.HotSongs.AddRange(InRandomOrder(owned).Take(ownedNeeded));

        SetHotAndNewSong(data);
        FlagAndAppend(data.HotSongs, categoryHot, record => record.IsHot = true);
        FlagAndAppend(data.NewSongs, categoryNew, record => record.IsNew = true);
    }

    private void FlagAndAppend(List<string> songIDs, CategoryData category, Action<PlayerSongData> flag)
    {
        foreach (string songID in songIDs)
        {
            PlayerSongData record = GetSongData(songID);
            flag(record);
            SetSongData(record.SongID, record);
        }
        AppendSongs(category, songIDs);
    }

    // Identifiers the catalogue no longer holds are left out of the category (the stored selection keeps them).
    private void AppendSongs(CategoryData category, List<string> songIDs)
    {
        IReadOnlyDictionary<string, SongData> catalogue = Songs;
        foreach (string songID in songIDs)
        {
            if (catalogue.TryGetValue(songID, out SongData? song) && song is not null)
                category.songs.Add(song);
            else
                Log.Warning($"Player data: song '{songID}' of the \"{category.category}\" selection is not in the catalogue; it is not shown.");
        }
    }

    /// <summary>The items ordered by one random non-negative key each, drawn in item order from a new generator; ties keep their order.</summary>
    private List<T> InRandomOrder<T>(List<T> items)
    {
        Random random = newRandom();
        var keys = new int[items.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = random.Next();
        return Enumerable.Range(0, items.Count).OrderBy(i => keys[i]).Select(i => items[i]).ToList();
    }
}
