using System.Text.Json;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Graphics;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue;

/// <summary>Everything the database manager holds, as loaded from the assets and the user's song folders.</summary>
public sealed record LoadedCatalogue(SongDatabase Songs, StageDatabase Stages, MashupCharacterDatabase Mashup);

/// <summary>
/// Loads the catalogue: the authored categories and songs with their charts, the opponents and their
/// stages, the mashup pool, and the user's own songs as a last category. The catalogue's own songs
/// are composed music, rendered (or read from the cache) on a worker when first played.
/// </summary>
public static class CatalogueLoader
{
    /// <summary>The category of the user's own songs, placed after the authored ones.</summary>
    public const string UserCategory = "My Songs";

    public static LoadedCatalogue Load(string assetsDir, string dataDir, SpriteAtlas? sprites, IEnumerable<string> userSongDirs)
    {
        var characters = LoadCharacters(Path.Combine(assetsDir, "stages", "characters.json"), sprites, out var mashupNames);
        var cache = new SongAudioCache(dataDir);
        var songs = new SongDatabase();
        var stages = new StageDatabase { songDatabase = songs };

        foreach (var category in CatalogueIndex.Load(Path.Combine(assetsDir, "songs")))
        {
            var data = new CategoryData(category.Name);
            var stageGroup = new CategoryStage();
            foreach (var entry in category.Songs)
            {
                var song = CatalogueSong(entry, cache);
                data.songs.Add(song);
                var stage = StageFor(entry.Description.Opponent, characters, entry.Folder);
                stageGroup.dictionaryStages[song.song] = stage;
                stages.dictionaryStagesAll.TryAdd(song.song, stage);
            }
            songs.categoriesInOrder.Add(data);
            stages.dictionaryCategoryStages[category.Name] = stageGroup;
        }

        var user = new CategoryData(UserCategory);
        foreach (var dir in userSongDirs)
            foreach (var (song, opponent) in UserSongs.LoadAll(dir))
            {
                if (!characters.ContainsKey(opponent))
                {
                    Log.Warning($"User song skipped: {song.source}/song.json: the opponent \"{opponent}\" is not one of the game's characters ({string.Join(", ", characters.Keys)})");
                    continue;
                }
                user.songs.Add(song);
                stages.dictionaryStagesAll.TryAdd(song.song, StageFor(opponent, characters, song.source));
            }
        if (user.songs.Count > 0) songs.categoriesInOrder.Add(user);

        var mashup = new MashupCharacterDatabase();
        foreach (var name in mashupNames)
        {
            if (characters.TryGetValue(name, out var c)) mashup.charactersMashup.Add(c);
            else throw new InvalidDataException($"characters.json: the mashup pool names \"{name}\", which is not a character");
        }
        return new LoadedCatalogue(songs, stages, mashup);
    }

    private static SongData CatalogueSong(CatalogueSong entry, SongAudioCache cache)
    {
        var d = entry.Description;
        // One render makes both tracks; whichever clip loads first renders, the other waits for it.
        var audio = new Lazy<SongAudio>(() => cache.LoadSong(d), LazyThreadSafetyMode.ExecutionAndPublication);
        float length = (float)d.Length;
        return new SongData
        {
            song = entry.Id,
            source = entry.Folder,
            timeDataOffset = d.TimeOffset,
            clipSong = AudioClip.FromRenderer(entry.Id + " (instrumental)", () => audio.Value.Instrumental, length),
            clipVoice = AudioClip.FromRenderer(entry.Id + " (vocals)", () => audio.Value.Vocals, length),
            dataEasy = ChartText.Load(entry.ChartPath(Difficult.EASY)).song,
            dataNormal = ChartText.Load(entry.ChartPath(Difficult.NORMAL)).song,
            dataHard = ChartText.Load(entry.ChartPath(Difficult.HARD)).song,
        };
    }

    private static StageInfo StageFor(string opponent, Dictionary<string, CharacterDatabase> characters, string source)
    {
        if (!characters.TryGetValue(opponent, out var c))
            throw new InvalidDataException($"{source}: the opponent \"{opponent}\" is not one of the characters in characters.json");
        return new StageInfo { characters = c };
    }

    /// <summary>The opponents by name, each with its icons and stage picture (missing pictures are errors naming them).</summary>
    private static Dictionary<string, CharacterDatabase> LoadCharacters(string path, SpriteAtlas? sprites, out List<string> mashup)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var result = new Dictionary<string, CharacterDatabase>(StringComparer.Ordinal);
        foreach (var c in doc.RootElement.GetProperty("characters").EnumerateArray())
        {
            var name = c.GetProperty("name").GetString() ?? throw new InvalidDataException($"{path}: a character has no name");
            result[name] = new CharacterDatabase
            {
                characterName = name,
                iconSong = sprites?.Get("icon_song_" + name),
                iconBattle = sprites?.Get("icon_battle_" + name),
                backgroundImage = sprites?.Get("stage_" + name),
            };
        }
        mashup = doc.RootElement.GetProperty("mashup").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        return result;
    }
}
