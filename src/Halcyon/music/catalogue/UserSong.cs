using Halcyon.Database;

namespace Halcyon.Catalogue;

/// <summary>Where a song of the player's own stands.</summary>
public enum UserSongState
{
    /// <summary>Its charts are being made from its music (or wait their turn); it cannot be played yet.</summary>
    Analysing,
    /// <summary>Playable: charts written by hand, or made and kept.</summary>
    Ready,
    /// <summary>Cannot be played; <see cref="UserSong.Failure"/> says why (the "My Songs" notice lists it).</summary>
    Failed,
}

/// <summary>
/// One song of the player's own: a folder with charts written by hand (ready at once), a folder or archive
/// of charts of other formats (ready once any difficulty they do not fit is made), or music — a file in the
/// songs folder, or a folder of audio without charts — whose charts are made by analysis. State
/// changes happen on the main thread; <see cref="Progress"/> is written by the analysis worker.
/// </summary>
public sealed class UserSong
{
    private double progress;
    private bool started;

    internal UserSong(string id, string source, string stamp, SongData data, string opponent, IReadOnlyList<string> music, SongTags tags)
    {
        Id = id;
        Source = source;
        Stamp = stamp;
        Data = data;
        Opponent = opponent;
        Music = music;
        Tags = tags;
    }

    /// <summary>The song's identifier: its folder's or file's name.</summary>
    public string Id { get; }

    /// <summary>The folder or file the song was read from.</summary>
    public string Source { get; }

    /// <summary>Sizes and times of the song's files when it was read: a change reads it again.</summary>
    internal string Stamp { get; }

    /// <summary>The folder's or file's change time at the last look: the periodic look compares it before it reads anything.</summary>
    internal long ChangeTime { get; set; }

    public SongData Data { get; }

    /// <summary>The opponent's character name.</summary>
    public string Opponent { get; }

    /// <summary>The audio files the charts are made from; empty for charts written by hand.</summary>
    public IReadOnlyList<string> Music { get; }

    /// <summary>Whether charts are made from the music (rather than written by hand or read from charts of other formats).</summary>
    public bool Generated => Music.Count > 0;

    /// <summary>For a song read from charts of other formats, the difficulties none of its charts fits: the chart maker makes them.</summary>
    public IReadOnlyList<Difficult> MadeHere { get; init; } = Array.Empty<Difficult>();

    /// <summary>Charts of the song that were refused, each with its reason (the "My Songs" notice lists them).</summary>
    public IReadOnlyList<string> Refused { get; init; } = Array.Empty<string>();

    /// <summary>Title and artist from the music's tags, else from the file name.</summary>
    public SongTags Tags { get; }

    public UserSongState State { get; internal set; }

    /// <summary>Why the song cannot be played (a reason a player can read), or null.</summary>
    public string? Failure { get; internal set; }

    /// <summary>The tempo the analysis found (beats per minute), 0 for charts written by hand.</summary>
    public double Tempo { get; internal set; }

    /// <summary>Whether the analysis has begun (the song may wait behind others). Any thread.</summary>
    public bool Started
    {
        get => Volatile.Read(ref started);
        internal set => Volatile.Write(ref started, value);
    }

    /// <summary>How far the analysis has come, 0 to 1. Any thread.</summary>
    public double Progress
    {
        get => Volatile.Read(ref progress);
        internal set => Volatile.Write(ref progress, value);
    }

    /// <summary>Calls off the song's analysis when it is removed or read again.</summary>
    internal CancellationTokenSource Cancel { get; } = new();

    /// <summary>The name the song list shows: "Title", or "Title · Artist" when the artist is known.</summary>
    public string DisplayName => Tags.Artist == null ? Tags.Title ?? Id : $"{Tags.Title ?? Id} · {Tags.Artist}";

    public override string ToString() => $"{Id} ({State})";
}
