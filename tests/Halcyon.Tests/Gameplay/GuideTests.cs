/*
 * Checks what the play guide shows a player: the key hint over a lane and the line of text. Three
 * of the tests start a game, add a song, play it and move the clock, then read the live guide
 * through the helpers at the top; the other hands a chart straight to Phrases. Times given to
 * SeekTo count from Play and include 5 s of count-in, so a chart note at 4000 ms belongs to 9 s.
 */
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class GuideTests
{
    private static UIPlayGuide Guide => Engine.Core.World.FindLive<UIPlayGuide>()!;

    /// <summary>
    /// Null stands for a hidden line, so a test can tell "not shown" from any text left in the
    /// label.
    /// </summary>
    private static string? Line => Guide.line!.GameObject.ActiveInHierarchy ? Guide.line.Text : null;

    private static string[] KeysShown => Guide.keyLabels.Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text).ToArray();

    [Fact]
    public void The_first_three_songs_show_each_lanes_key_and_the_line_during_the_count_in_only()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (3000, 0, 0))), musicSeconds: 10);
        // The songs run in one game because the guide counts started songs in the store; a fresh
        // game per song would not show the fourth one going without hints.
        for (int song = 1; song <= 4; song++)
        {
            duel.Play();
            duel.SeekTo(0.5);
            if (song <= 3)
            {
                Assert.Equal(new[] { "D", "F", "J", "K" }, KeysShown);
                Assert.Equal(UIPlayGuide.CountInLine, Line);
            }
            else
            {
                Assert.Empty(KeysShown);
                Assert.Null(Line);
            }
            duel.SeekTo(4.9);
            Assert.Equal(song <= 3 ? 4 : 0, KeysShown.Length);
            // The music starts at 5 s: the hints make way for the notes.
            duel.SeekTo(5.1);
            Assert.Empty(KeysShown);
            Assert.Null(Line);
            duel.Gm.Stop();
        }
        Assert.Equal(UIPlayGuide.GuidedSongs, GameServices.Store!.GetInt(UIPlayGuide.SongsStartedKey));
        duel.AssertNoErrors();
    }

    [Fact]
    public void The_key_hints_name_the_keys_the_lanes_are_bound_to()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (3000, 0, 0))), musicSeconds: 10);
        var binding = duel.Button(2).GameObject.GetComponent<Engine.UI.KeyPointerBinding>()!;
        // Lane 2 is the third label, so J gives way to ";" while the second key, Up, does not
        // appear in the hint.
        binding.Bind(Engine.Input.Key.Semicolon, Engine.Input.Key.Up);
        duel.Play();
        duel.SeekTo(0.5);
        Assert.Equal(new[] { "D", "F", ";", "K" }, KeysShown);
    }

    /// <summary>
    /// Only the first note of a kind is named. The opponent's 1500 and 9000 add nothing after 1000,
    /// the 100 ms hold at 5000 brings no Hold, the 600 ms one at 6000 does, and the two notes
    /// sharing 7000 make the Chord.
    /// </summary>
    [Fact]
    public void A_chart_names_the_first_note_of_each_kind_of_phrase_in_time_order()
    {
        var chart = Chart(1f,
            Section(false, (1000, 0, 0), (1500, 1, 800)),
            Section(true, (4000, 0, 0), (5000, 1, 100), (6000, 2, 600), (7000, 0, 0), (7000, 3, 0)),
            Section(false, (9000, 4, 0)));
        Assert.Equal(new[]
        {
            (UIPlayGuide.Phrase.Opponent, 1000f), (UIPlayGuide.Phrase.Hit, 4000f), (UIPlayGuide.Phrase.Hold, 6000f), (UIPlayGuide.Phrase.Chord, 7000f),
        }, UIPlayGuide.Phrases(chart));
    }

    [Fact]
    public void The_tutorial_brings_each_hint_as_its_phrase_comes_into_view()
    {
        using var duel = Duel.Start();
        // Four guided songs are over: only the tutorial's own hints remain.
        GameServices.Store!.SetInt(UIPlayGuide.SongsStartedKey, UIPlayGuide.GuidedSongs);
        var chart = Chart(1f, Section(false, (4000, 0, 0)), Section(true, (8000, 1, 0), (12000, 2, 700), (16000, 0, 0), (16000, 3, 0)));
        duel.AddSong(chart, musicSeconds: 20, id: UIPlayGuide.TutorialSong);
        duel.Bot.Enabled = true;
        duel.Play(id: UIPlayGuide.TutorialSong);
        var seen = new List<(double at, string text)>();
        while (duel.SincePlay < 23)
        {
            duel.Step();
            // A hint is recorded when its text differs from the last one recorded, so a line that
            // stays up for many frames, or hides and returns unchanged, counts once with its first
            // time.
            if (Line is { } text && (seen.Count == 0 || seen[^1].text != text)) seen.Add((duel.SincePlay, text));
        }
        var travel = duel.Gm.TravelSeconds(chart);
        Assert.Equal(new[]
        {
            UIPlayGuide.HintText(UIPlayGuide.Phrase.Opponent), UIPlayGuide.HintText(UIPlayGuide.Phrase.Hit),
            UIPlayGuide.HintText(UIPlayGuide.Phrase.Hold), UIPlayGuide.HintText(UIPlayGuide.Phrase.Chord),
        }, seen.Select(s => s.text));
        // A hint is due when its note starts travelling: count-in plus note time minus travel
        // time, compared to one decimal because the line is sampled once a frame.
        foreach (var (at, noteSeconds) in seen.Zip(new[] { 4.0, 8.0, 12.0, 16.0 }, (s, n) => (s.at, n)))
            Assert.Equal(5 + noteSeconds - travel, at, 1);
        duel.AssertNoErrors();
    }
}
