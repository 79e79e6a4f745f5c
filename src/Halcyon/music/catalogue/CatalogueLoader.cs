using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Graphics;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue;

/// <summary>Everything the database manager holds, as loaded from the assets and the user's song folders.</summary>
public sealed record LoadedCatalogue(SongDatabase Songs, StageDatabase Stages, MashupCharacterDatabase Mashup,
    IReadOnlyDictionary<string, SkeletonData> Skeletons, DataTextureSkin Skins, DataTexture Textures,
    DataShopSkin Shop, DataLuckyWheel LuckyWheel)
{
    /// <summary>The songs of the player's own, as first read; it keeps them up to date while the game runs.</summary>
    public UserSongLibrary? UserSongs { get; init; }

    /// <summary>User songs that cannot be played, with their reasons.</summary>
    public IReadOnlyList<SkippedUserSong> SkippedUserSongs => UserSongs?.Skipped ?? Array.Empty<SkippedUserSong>();
}

/// <summary>
/// Loads the catalogue: the authored categories and songs with their charts, the opponents and their
/// stages, the mashup pool, and the user's own songs as a last category. The catalogue's own songs
/// are composed music, rendered (or read from the cache) on a worker when first played.
/// </summary>
public static class CatalogueLoader
{
    /// <summary>The category of the user's own songs, placed after the authored ones.</summary>
    public const string UserCategory = "My Songs";

    /// <param name="chartMaker">Makes the charts of the player's music without charts; without one such music is not playable.</param>
    public static LoadedCatalogue Load(string assetsDir, string cacheDir, SpriteAtlas? sprites, IEnumerable<string> userSongDirs, IChartMaker? chartMaker = null)
    {
        Func<string, Sprite?>? lookup = sprites == null ? null : name => sprites.TryGet(name, out var s) ? s : null;
        var skeletons = SkeletonLoader.LoadFolder(Path.Combine(assetsDir, "characters"), lookup);
        var (skins, textures) = DataTextureSkin.Load(Path.Combine(assetsDir, "characters", "skins", "skins.json"), skeletons, lookup);
        var characters = LoadCharacters(Path.Combine(assetsDir, "stages", "characters.json"), sprites, skeletons, out var mashupNames);
        var songs = new SongDatabase();
        var stages = new StageDatabase { songDatabase = songs };

        var index = CatalogueIndex.Load(Path.Combine(assetsDir, "songs"));
        var cache = SongAudioCache.ForCatalogue(cacheDir, index.SelectMany(c => c.Songs).Select(s => s.Description).ToList());
        foreach (var category in index)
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

        var user = new UserSongLibrary(userSongDirs.ToList(), cacheDir, chartMaker, characters, Opponents(index));
        user.Load();
        foreach (var song in user.Songs)
            if (song.State != UserSongState.Failed) stages.dictionaryStagesAll.TryAdd(song.Id, user.StageOf(song));
        if (user.Songs.Count > 0) songs.categoriesInOrder.Add(user.Category);

        var mashup = new MashupCharacterDatabase();
        foreach (var name in mashupNames)
        {
            if (characters.TryGetValue(name, out var c)) mashup.charactersMashup.Add(c);
            else throw new InvalidDataException($"characters.json: the mashup pool names \"{name}\", which is not a character");
        }
        var shop = ShopAsset.Load(Path.Combine(assetsDir, ShopAsset.RelativePath), skins);
        var wheel = LuckyWheelAsset.Load(Path.Combine(assetsDir, LuckyWheelAsset.RelativePath));
        return new LoadedCatalogue(songs, stages, mashup, skeletons, skins, textures, shop, wheel) { UserSongs = user };
    }

    /// <summary>The catalogue's own opponents in catalogue order (the girl on stage aside): songs made from the player's music meet them.</summary>
    public static IReadOnlyList<string> Opponents(IEnumerable<CatalogueCategory> index) =>
        index.SelectMany(c => c.Songs).Select(s => s.Description.Opponent)
            .Where(name => name != CharacterDatabase.GirlName).Distinct().ToList();

    private static SongData CatalogueSong(CatalogueSong entry, SongAudioCache cache)
    {
        var d = entry.Description;
        // One render makes both tracks; whichever clip loads first renders, the other waits for it. Both
        // clips show the render's progress, whichever of them started it.
        var audio = new TwoTrackRender(report => cache.LoadSong(d, report, Engine.Core.BackgroundWork.Stopping));
        float length = (float)d.Length;
        return new SongData
        {
            song = entry.Id,
            source = entry.Folder,
            timeDataOffset = d.TimeOffset,
            prepareAudio = cancel => !audio.Rendered && cache.Prepare(d, threads: 1, cancel),
            clipSong = AudioClip.FromPcm16(entry.Id + " (instrumental)", report => audio.Take(instrumental: true, report), length),
            clipVoice = AudioClip.FromPcm16(entry.Id + " (vocals)", report => audio.Take(instrumental: false, report), length),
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

    /// <summary>
    /// The opponents by name, each with its icons, stage picture and figures; a missing picture, or a
    /// skeleton that is not in assets/characters, is an error naming the character and what it names.
    /// </summary>
    internal static Dictionary<string, CharacterDatabase> LoadCharacters(string path, SpriteAtlas? sprites,
        IReadOnlyDictionary<string, SkeletonData> skeletons, out List<string> mashup)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var result = new Dictionary<string, CharacterDatabase>(StringComparer.Ordinal);
        foreach (var c in doc.RootElement.GetProperty("characters").EnumerateArray())
        {
            var name = c.GetProperty("name").GetString() ?? throw new InvalidDataException($"{path}: a character has no name");
            SkeletonData? Skeleton(string member)
            {
                if (!c.TryGetProperty(member, out var v)) return null;
                var skeleton = v.GetString() ?? "";
                return skeletons.TryGetValue(skeleton, out var data) ? data
                    : throw new InvalidDataException($"{path}: character \"{name}\" names {member} \"{skeleton}\", which is not a skeleton in assets/characters");
            }
            Vector3 Vector(string member, Vector3 fallback)
            {
                if (!c.TryGetProperty(member, out var v)) return fallback;
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                    throw new InvalidDataException($"{path}: character \"{name}\": \"{member}\" is not [x, y, z]");
                return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
            }
            var character = new CharacterDatabase
            {
                characterName = name,
                iconSong = sprites?.Get("icon_song_" + name),
                iconBattle = sprites?.Get("icon_battle_" + name),
                backgroundImage = sprites?.Get("stage_" + name),
                characterSkeleton = Skeleton("skeleton"),
                offsetCharacter = Vector("offsetCharacter", Vector3.Zero),
                scaleCharacter = Vector("scaleCharacter", Vector3.One),
                haveCustomBoyfriend = c.TryGetProperty("haveCustomBoyfriend", out var custom) && custom.GetBoolean(),
                boyfriendCustomSkeleton = Skeleton("boyfriendCustomSkeleton"),
                offsetBoyfriend = Vector("offsetBoyfriend", Vector3.Zero),
                scaleBoy = Vector("scaleBoy", Vector3.One),
            };
            if (character.haveCustomBoyfriend && character.boyfriendCustomSkeleton == null)
                throw new InvalidDataException($"{path}: character \"{name}\" has a custom player figure but names no \"boyfriendCustomSkeleton\"");
            if (name != CharacterDatabase.GirlName && character.characterSkeleton == null)
                throw new InvalidDataException($"{path}: character \"{name}\" names no \"skeleton\"");
            result[name] = character;
        }
        mashup = doc.RootElement.GetProperty("mashup").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        return result;
    }
}

/// <summary>
/// A song's two tracks from one render, each handed out once: the render is forgotten as soon as both
/// clips have taken their track, so a song played once does not hold its decoded audio for the rest of
/// the run. A clip that loads again later (after its data was unloaded) renders again, from the disk cache.
/// Every clip waiting for the render hears its progress.
/// </summary>
internal sealed class TwoTrackRender(Func<Action<float>, SongAudio> render)
{
    private readonly Lock gate = new();
    private readonly Lock listenersGate = new();
    private Action<float>? listeners;
    private SongAudio? audio;
    private bool instrumentalTaken, vocalsTaken;
    private volatile bool rendered;

    /// <summary>Whether the song has been rendered in this run (its tracks are then in the disk cache).</summary>
    public bool Rendered => rendered;

    public Pcm16Audio Take(bool instrumental, Action<float> report)
    {
        lock (listenersGate) listeners += report;
        try
        {
            lock (gate)
            {
                if (audio == null || (instrumental ? instrumentalTaken : vocalsTaken))
                {
                    audio = render(p => Volatile.Read(ref listeners)?.Invoke(p));
                    rendered = true;
                    instrumentalTaken = vocalsTaken = false;
                }
                var track = instrumental ? audio.Instrumental : audio.Vocals;
                if (instrumental) instrumentalTaken = true;
                else vocalsTaken = true;
                if (instrumentalTaken && vocalsTaken) audio = null;
                return track;
            }
        }
        finally
        {
            lock (listenersGate) listeners -= report;
        }
    }
}
