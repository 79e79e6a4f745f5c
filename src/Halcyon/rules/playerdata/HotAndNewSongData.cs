namespace Halcyon;

/// <summary>Today's featured song identifiers in the order drawn, stored as JSON under "Hot_New_Song".</summary>
public sealed class HotAndNewSongData
{
    public List<string> HotSongs = new();
    public List<string> NewSongs = new();
}
