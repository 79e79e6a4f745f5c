// Catalogue records. Field names follow the stored asset member names.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Halcyon.Utils;

namespace Halcyon.Database;

/// <summary>One song of the catalogue: identifier, its two tracks, time offset and three charts.</summary>
[Serializable]
public sealed class SongData
{
    public string song = "";
    /// <summary>Where the song was loaded from (its folder), for messages about it.</summary>
    [NonSerialized] public string source = "";
    /// <summary>
    /// Makes the song's audio ready on disk without loading it (renders a composed song into the cache when
    /// it is not there); true when it had work to do. Any thread. Null for songs read from files.
    /// </summary>
    [NonSerialized] public Func<CancellationToken, bool>? prepareAudio;
    public AudioClip? clipSong;
    public AudioClip? clipVoice;
    public float timeDataOffset;

    private Song easy = new(), normal = new(), hard = new();
    private readonly Lock chartsGate = new();

    /// <summary>
    /// Reads the charts the first time any of them is asked for, then is let go: the player's own songs are
    /// listed by the thousand and only the few shown or played need their charts. Null once read, and for
    /// songs whose charts came with them.
    /// </summary>
    [NonSerialized] public Action<SongData>? readCharts;

    public Song dataEasy { get { ReadCharts(); return easy; } set => easy = value; }
    public Song dataNormal { get { ReadCharts(); return normal; } set => normal = value; }
    public Song dataHard { get { ReadCharts(); return hard; } set => hard = value; }

    /// <summary>Reads the charts now if they are still to be read (see <see cref="readCharts"/>). Any thread.</summary>
    public void ReadCharts()
    {
        if (Volatile.Read(ref readCharts) == null) return;
        lock (chartsGate)
        {
            var read = readCharts;
            readCharts = null;
            read?.Invoke(this);
        }
    }

    public Song GetSongDataDiff(Difficult diff) => diff switch
    {
        Difficult.NORMAL => dataNormal,
        Difficult.EASY => dataEasy,
        _ => dataHard,
    };

    public int GetTotalPlayerSectionNotes(Difficult diff) => GetSongDataDiff(diff).playerNotes;

    public int GetMaxScore(Difficult diff) => GetTotalPlayerSectionNotes(diff) * GameConfig.POINT_HIT_PERFECT;

    /// <summary>Length in seconds of the instrumental, else of the vocals, else 0.</summary>
    public float GetMusicLength()
    {
        if (clipSong != null) return clipSong.Length;
        if (clipVoice != null) return clipVoice.Length;
        return 0f;
    }
}

/// <summary>A named list of songs (a tab of the song list).</summary>
[Serializable]
public sealed class CategoryData
{
    public string category = "";
    public List<SongData> songs = new();

    public CategoryData() { }
    public CategoryData(string _cate) => category = _cate;
}

/// <summary>The authored catalogue: categories in display order.</summary>
public sealed class SongDatabase
{
    public List<CategoryData> categoriesInOrder = new();
    public List<CategoryData> CategoriesInOrder => categoriesInOrder;
}

/// <summary>Stages by song identifier.</summary>
public sealed class StageDatabase
{
    public Dictionary<string, CategoryStage> dictionaryCategoryStages = new();
    public SongDatabase? songDatabase;
    public Dictionary<string, StageInfo> dictionaryStagesAll = new();
}

/// <summary>The stages of one category by song identifier.</summary>
[Serializable]
public sealed class CategoryStage
{
    public Dictionary<string, StageInfo> dictionaryStages = new();
}

/// <summary>The stage of a song: its opponent.</summary>
[Serializable]
public sealed class StageInfo
{
    public CharacterDatabase? characters;
}

/// <summary>One opponent character and its stage.</summary>
public sealed class CharacterDatabase
{
    /// <summary>The name meaning "the girl already on stage is the opponent".</summary>
    public const string GirlName = "gf";

    public string characterName = "";
    public Sprite? iconSong;
    public Sprite? iconBattle;
    public Sprite? backgroundImage;
    public SkeletonData? characterSkeleton;
    public Vector3 offsetCharacter = Vector3.Zero;
    public Vector3 scaleCharacter = Vector3.One;
    public bool haveCustomBoyfriend;
    public SkeletonData? boyfriendCustomSkeleton;
    public Vector3 offsetBoyfriend = Vector3.Zero;
    public Vector3 scaleBoy = Vector3.One;
}

/// <summary>The pool of opponents the mashup mode draws from.</summary>
public sealed class MashupCharacterDatabase
{
    public List<CharacterDatabase> charactersMashup = new();
    public List<CharacterDatabase> CharactersMashup => charactersMashup;
}
