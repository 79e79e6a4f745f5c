namespace Halcyon.Catalogue;

/// <summary>The title a song is shown by wherever it appears: a song of the player's own by its tags, a catalogue song by its name.</summary>
public interface ISongTitles
{
    /// <summary>The shown title of the song <paramref name="songId"/>; the identifier itself for a song no one knows.</summary>
    string TitleOf(string songId);
}
