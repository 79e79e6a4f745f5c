/*
 * Checks how a song's JSON text becomes a SongDescription, and what is reported when it can't.
 * Parse takes the text and an identifier, while Load takes a path and uses the folder's name as
 * the identifier. Faulty input ends in a SongDescriptionException that names the source and the
 * member at fault. The last test covers the hash, which depends on the description and on a
 * version number.
 */
using Halcyon.Music;

namespace Halcyon.Tests.Music;

public class SongDescriptionTests
{
    /// <summary>
    /// Sets each member a playable song can have except loop, whose default of false is checked
    /// along with the rest.
    /// </summary>
    private const string Valid = """
        {"title": "Night Ride", "tempo": 128, "key": "F# dorian", "style": "funk", "length": 120,
         "seed": 42, "category": "Neon", "opponent": "okoro", "timeOffset": 12.5}
        """;

    [Fact]
    public void ReadsEveryMember()
    {
        var d = SongDescription.Parse(Valid, "NightRide");
        Assert.Equal(("NightRide", "Night Ride", 128.0, "F# dorian", MusicStyle.Funk, 120.0, 42UL, "Neon", "okoro", 12.5f, false),
            (d.Id, d.Title, d.Tempo, d.Key, d.Style, d.Length, d.Seed, d.Category, d.Opponent, d.TimeOffset, d.Loop));
    }

    [Fact]
    public void LoadTakesTheIdentifierFromTheFolder()
    {
        using var tmp = new TempFolder();
        string dir = Directory.CreateDirectory(Path.Combine(tmp.Path, "Corvid")).FullName;
        File.WriteAllText(Path.Combine(dir, "song.json"), Valid);
        Assert.Equal("Corvid", SongDescription.Load(Path.Combine(dir, "song.json")).Id);
    }

    /// <summary>
    /// Several cases also lack the members after the faulty one, so the order of the checks
    /// matters. With tempo 300 and no key, the tempo must be reported and not the missing key.
    /// </summary>
    [Theory]
    [InlineData("{\"title\": ", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("""{"tempo": 128}""", "\"title\": missing")]
    [InlineData("""{"title": "x", "tempo": 300}""", "\"tempo\": 300 is outside")]
    [InlineData("""{"title": "x", "tempo": "fast"}""", "\"tempo\": expected a number")]
    [InlineData("""{"title": "x", "tempo": 100, "key": "H minor", "style": "pop", "length": 100, "seed": 3, "category": "A", "opponent": "gf"}""", "\"key\": \"H\" is not a note name")]
    [InlineData("""{"title": "x", "tempo": 100, "key": "C", "style": "polka"}""", "unknown style \"polka\"")]
    [InlineData("""{"title": "x", "tempo": 100, "key": "C", "style": "pop", "length": 60}""", "\"length\": 60 is outside 90-180")]
    [InlineData("""{"title": "x", "tempo": 100, "key": "C", "style": "pop", "length": 100, "seed": -3}""", "\"seed\"")]
    [InlineData("""{"title": "x", "tempo": 100, "key": "C", "style": "pop", "length": 100, "seed": 3, "category": "A", "opponent": "zed"}""", "unknown opponent \"zed\"")]
    [InlineData("""{"title": "x", "tempo": 100, "key": "C major", "style": "pop", "length": 100, "seed": 3, "category": "A"}""", "\"opponent\": missing")]
    public void RejectsWithTheMemberAtFault(string json, string expected)
    {
        var e = Assert.Throws<SongDescriptionException>(() => SongDescription.Parse(json, "x", "songs/x/song.json"));
        Assert.Contains(expected, e.Message);
        // The source path comes first in the message, so a reader knows which song's file to open.
        Assert.StartsWith("songs/x/song.json", e.Message);
    }

    [Fact]
    public void MenuMusicNeedsNoCategoryOrOpponentAndMayBeShort()
    {
        // 20 s lies below the range of 90 to 180 enforced in the cases above; setting loop lifts
        // that limit and the need for a category and an opponent.
        var d = SongDescription.Parse("""{"title": "Lobby", "tempo": 100, "key": "C", "style": "pop", "length": 20, "seed": 1, "loop": true}""", "lobby");
        Assert.True(d.Loop);
        Assert.Equal(20, d.Length);
    }

    [Fact]
    public void HashFollowsTheDescriptionAndTheVersion()
    {
        var a = MusicTestKit.Song();
        // The copy is a separate object with equal values, so the hash must come from the values.
        Assert.Equal(a.Hash(1), (a with { }).Hash(1));
        // The kit's default seed is 7, so 8 is a real change.
        Assert.NotEqual(a.Hash(1), (a with { Seed = 8 }).Hash(1));
        // A new version number changes the hash of an unchanged description.
        Assert.NotEqual(a.Hash(1), a.Hash(2));
    }
}
