// Parameter names (_count, _addAmount) are the ones the rest of the game knows these operations by.
#pragma warning disable IDE1006

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.UI.Shop;
using Halcyon.Utilities;

namespace Halcyon.Tovo;

/// <summary>
/// The one reader and writer of the player's own data. Nothing is cached: every getter reads the
/// store and every setter writes it at once. Main thread only. Plain keys work as soon as the
/// manager is configured; <see cref="Init"/> unlocks the starter songs and builds the day's categories.
/// </summary>
public sealed partial class PlayerDataManager : IDataSkin
{
    private static readonly Engine.Core.PerWorld<PlayerDataManager> slot = new();

    /// <summary>Songs owned from the first launch, unlocked in this order.</summary>
    public static readonly IReadOnlyList<string> StarterSongs = ["Tutorial", "Quennet", "Pavelor"];

    private static PlayerDataManager? instance { get => slot.Value; set => slot.Value = value; }

    private IKeyValueStore? store;
    private GameSettings? settings;
    private Func<IReadOnlyDictionary<string, SongData>>? songs;
    private Func<int>? numberSpinDaily;
    private IWallClock clock = SystemWallClock.Instance;
    private Func<string, bool> isPlayersOwnSong = static _ => false;
    private Func<Random> newRandom = () => new Random();

    // Keys already reported as unreadable, so a screen polling one does not flood the log.
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);

    /// <summary>The live manager; set when it is created.</summary>
    public static PlayerDataManager Instance =>
        instance ?? throw new InvalidOperationException("The player data manager has not been created yet.");

    /// <summary>Whether a manager has been created (tools and early boot have none).</summary>
    public static bool Exists => instance != null;

    /// <summary>Raised after every write of gold (the wallet's change, without the balance).</summary>
    public event Action? OnChangeGold;

    /// <summary>Raised after every write of a song's record, with the song's identifier (the song list redraws its row).</summary>
    public event Action<string>? OnChangeSongData;

    /// <summary>The player's gold: its balance, its change event, earning and buying.</summary>
    public Wallet Wallet { get; }

    public PlayerDataManager()
    {
        instance = this;
        Wallet = new Wallet(() => Store, ReadInt);
        Wallet.Changed += _ => OnChangeGold?.Invoke();
        Plays = new Replays.PlayArchive(this, () => Path.Combine(GameServices.DataDir, Replays.PlayArchive.FolderName));
    }

    /// <summary>The player's plays: the score history and the replays kept with it.</summary>
    public Replays.PlayArchive Plays { get; }

    /// <summary>
    /// Connects the manager to its store and sources. <paramref name="songs"/> gives the catalogue's song
    /// dictionary in catalogue order, <paramref name="numberSpinDaily"/> the lucky wheel's daily video
    /// spins; <paramref name="clock"/> and <paramref name="newRandom"/> (one generator per random
    /// ordering) default to the device's clock and time-seeded generators; <paramref name="settings"/> to
    /// settings read from <paramref name="store"/>. <paramref name="isPlayersOwnSong"/> tells the player's own
    /// songs among <paramref name="songs"/>: they are never drawn into the day's hot and new songs.
    /// </summary>
    public void Configure(IKeyValueStore store, Func<IReadOnlyDictionary<string, SongData>> songs, Func<int> numberSpinDaily,
        IWallClock? clock = null, Func<Random>? newRandom = null, GameSettings? settings = null, Func<string, bool>? isPlayersOwnSong = null)
    {
        this.isPlayersOwnSong = isPlayersOwnSong ?? (static _ => false);
        this.store = store;
        this.settings = settings;
        this.songs = songs;
        this.numberSpinDaily = numberSpinDaily;
        this.clock = WallTime.Held(clock ?? SystemWallClock.Instance);
        this.newRandom = newRandom ?? (() => new Random());
    }

    /// <summary>Start-up, once the catalogue's song dictionary is complete: starter songs, the day's hot and new songs, the mashup category.</summary>
    /// <remarks>Its writes reach the disk together: a game killed half-way through its first start finds none of them.</remarks>
    public void Init()
    {
        using (Store.BeginBatch())
        {
            CheckPlayFirstTime();
            CreateHotAndNewSong();
        }
        CreateMashupSong();
    }

    /// <summary>Groups writes that must agree: they reach the disk together when the returned handle is disposed.</summary>
    public IDisposable BeginBatch() => Store.BeginBatch();

    private IKeyValueStore Store => store ?? throw NotConfigured();

    /// <summary>The wall clock every date rule of the player's rewards reads (tests set it through <see cref="Configure"/>).</summary>
    public IWallClock Clock => clock;

    /// <summary>The player's settings (the ones given to <see cref="Configure"/>, else read from the store).</summary>
    public GameSettings Settings => settings ??= new GameSettings(Store);

    private IReadOnlyDictionary<string, SongData> Songs => (songs ?? throw NotConfigured())();

    // ---- First play ----

    /// <summary>Whether the player has started a first song.</summary>
    public bool GetIsPlayingFirstTime() => Store.GetInt(PlayerDataKey.IS_PLAYING_FIRST_TIME, 0) == 1;

    public void SetPlayFirstTime() => Store.SetInt(PlayerDataKey.IS_PLAYING_FIRST_TIME, 1);

    /// <summary>Until the first song is played, unlocks the starter songs (again: harmless).</summary>
    public void CheckPlayFirstTime()
    {
        if (GetIsPlayingFirstTime())
            return;
        foreach (string songID in StarterSongs)
            UnlockSongData(songID);
    }

    // ---- Song records ----

    /// <summary>The player's record of a song; a fresh one, not written, when none is stored.</summary>
    public PlayerSongData GetSongData(string songID)
    {
        ReadRecord(PlayerDataKey.DATA_SONG + songID, PlayerDataJson.Records.PlayerSongData, () => new PlayerSongData(songID), out var data);
        if (string.IsNullOrEmpty(data.SongID))
            data.SongID = songID; // written back under its own id, so it must have one
        return data;
    }

    /// <summary>Writes the record, then raises <see cref="OnChangeSongData"/>.</summary>
    public void SetSongData(string songID, PlayerSongData data)
    {
        WriteRecord(PlayerDataKey.DATA_SONG + songID, data, PlayerDataJson.Records.PlayerSongData, () => new PlayerSongData(songID));
        OnChangeSongData?.Invoke(songID);
    }

    public void UnlockSongData(string songID)
    {
        PlayerSongData data = GetSongData(songID);
        data.IsOwned = true;
        SetSongData(data.SongID, data);
    }

    // ---- Gold ----

    // The game earns and spends through the wallet; these write the balance as given, unchecked.

    public int GetGold() => Wallet.Balance;

    /// <summary>Writes the balance, then raises <see cref="OnChangeGold"/>.</summary>
    public void SetGold(int _count) => Wallet.Set(_count);

    /// <summary>Adds (or, negative, takes) gold; the sum stops at the integer limits instead of wrapping.</summary>
    public void AddGold(int _addAmount) => Wallet.Set(Wallet.Sum(GetGold(), _addAmount));

    // ---- Settings: on only when the stored number is exactly 1 ----

    // They live in the settings object, which writes them through to the same keys.

    public void SetVibrationSetting(bool isOn) => Settings.Vibration = isOn;

    public bool GetVibrationSetting() => Settings.Vibration;

    public void SetSoundSetting(bool isOn) => Settings.Sound = isOn;

    public bool GetSoundSetting() => Settings.Sound;

    public void SetMusicSetting(bool isOn) => Settings.Music = isOn;

    public bool GetMusicSetting() => Settings.Music;

    // ---- Skins ----

    public bool GetUnlockSkin(TypeEquipment type, int id) => Store.GetInt(SkinKey(Helper.DataTypeSkin, type, id), 0) != 0;

    /// <summary>Unlocks the skin and equips it.</summary>
    public void SetUnlockSkin(TypeEquipment typeEquipment, int dataShopIDSkin)
    {
        Store.SetInt(SkinKey(Helper.DataTypeSkin, typeEquipment, dataShopIDSkin), 1);
        SetIdEquipSkin(typeEquipment, dataShopIDSkin);
    }

    /// <summary>Id of the equipped skin, -1 when none was ever equipped.</summary>
    public int GetIdEquipSkin(TypeEquipment type) => Store.GetInt(Helper.DataEquipSkin + type, -1);

    public void SetIdEquipSkin(TypeEquipment type, int id) => Store.SetInt(Helper.DataEquipSkin + type, id);

    public int GetVideoSkinCount(TypeEquipment typeEquipment, int dataShopIDSkin) =>
        Store.GetInt(SkinKey(Helper.DataNumberWatchVideo, typeEquipment, dataShopIDSkin), 0);

    public void SetVideoSkinCount(TypeEquipment typeEquipment, int dataShopIDSkin, int numberWatchVideo) =>
        Store.SetInt(SkinKey(Helper.DataNumberWatchVideo, typeEquipment, dataShopIDSkin), numberWatchVideo);

    private static string SkinKey(string prefix, TypeEquipment type, int id) => $"{prefix}{type}{id}";

    // ---- Stored records ----

    /// <summary>Prefix of the keys under which damaged stored texts are kept before a write replaces them.</summary>
    public const string CorruptPrefix = "corrupt:";

    private enum Stored { Absent, Present }

    private void WriteFlag(string key, bool isOn) => Store.SetInt(key, isOn ? 1 : 0);

    /// <summary>
    /// Decodes the record under <paramref name="key"/> member by member: a damaged member takes its
    /// default and the others keep their stored values. A damaged text (or a value of another kind) is
    /// copied under <see cref="CorruptPrefix"/> + key with one warning, so the next write loses nothing.
    /// </summary>
    private Stored ReadRecord<T>(string key, JsonTypeInfo<T> info, Func<T> fresh, out T record) where T : class
    {
        record = fresh();
        switch (Store.KindOf(key))
        {
            case null:
                return Stored.Absent;
            case ValueKind.Int:
                KeepAside(key, Store.GetInt(key).ToString(CultureInfo.InvariantCulture), "it holds a number, not a record");
                return Stored.Present;
            case ValueKind.Float:
                KeepAside(key, Store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture), "it holds a number, not a record");
                return Stored.Present;
        }
        string text = Store.GetString(key, "");
        if (text.Length == 0)
            return Stored.Absent;
        string? damage = StoredRecord.Fill(record, text, info);
        if (damage != null)
            KeepAside(key, text, damage);
        return Stored.Present;
    }

    /// <summary>
    /// The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/>. A value of
    /// another kind there (a text, a real number) is kept aside as a damaged record is, with one warning,
    /// so the next write of the number loses nothing.
    /// </summary>
    private int ReadInt(string key, int defaultValue)
    {
        switch (Store.KindOf(key))
        {
            case ValueKind.Text:
                KeepAside(key, Store.GetString(key), "it holds a text, not a whole number");
                break;
            case ValueKind.Float:
                KeepAside(key, Store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture), "it holds a real number, not a whole one");
                break;
        }
        return Store.GetInt(key, defaultValue);
    }

    /// <summary>Writes a record, first keeping aside the damaged text it replaces.</summary>
    private void WriteRecord<T>(string key, T record, JsonTypeInfo<T> info, Func<T> fresh) where T : class
    {
        using (Store.BeginBatch())
        {
            ReadRecord(key, info, fresh, out _);
            Store.SetString(key, JsonSerializer.Serialize(record, info));
        }
    }

    private void KeepAside(string key, string damaged, string what)
    {
        string aside = CorruptPrefix + key;
        for (int n = 2; Store.HasKey(aside); n++)
        {
            if (Store.GetString(aside, "") == damaged) return; // kept already
            aside = $"{CorruptPrefix}{key}:{n}";
        }
        Store.SetString(aside, damaged);
        ReportUnreadable(key, $"{what}; the stored text is kept under '{aside}'");
    }

    private void ReportUnreadable(string key, string what)
    {
        if (reportedKeys.Add(key))
            Log.Warning($"Player data: '{key}' cannot be read whole: {what}; defaults stand in for what is damaged.");
    }

    private static InvalidOperationException NotConfigured() =>
        new("The player data manager is used before Configure connected it to its store.");
}
