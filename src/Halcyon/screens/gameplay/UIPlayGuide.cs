using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// Tells a new player what to do. During the count-in of the player's first <see cref="GuidedSongs"/> songs
/// each lane button shows its key and one line says how to play; in the song <see cref="TutorialSong"/> a
/// short hint comes up as each kind of phrase begins (the first notes to hit, the first chord, the first
/// long note, the opponent's turn). The keys are read from the lane buttons' own key bindings, so the hints
/// name whatever keys the lanes answer to.
/// </summary>
public sealed class UIPlayGuide : Component
{
    /// <summary>How many songs (counted at their start) come with the key hints.</summary>
    public const int GuidedSongs = 3;
    /// <summary>Stored count of the songs started so far, for the key hints.</summary>
    public const string SongsStartedKey = "Guide_SongsStarted";
    public const string TutorialSong = "Tutorial";
    public const string CountInLine = "Hit each bright arrow as it reaches its button. Hold the long ones. The faded notes are your opponent's.";
    /// <summary>Seconds a phrase hint stays after its first note reached the button line.</summary>
    public const float HintLinger = 1.5f;

    /// <summary>The kinds of phrase the tutorial hints at, in the order a song usually brings them.</summary>
    public enum Phrase { Opponent, Hit, Chord, Hold }

    /// <summary>One key label per lane, shown on the lane's button.</summary>
    public List<Label> keyLabels = new();
    /// <summary>The line of advice (count-in) or the phrase hint (tutorial).</summary>
    public Label? line;
    /// <summary>The plate behind <see cref="line"/>.</summary>
    public GameObject? linePlate;

    private GameplayManager? gm;
    private bool countInHints;
    private double startedAt;
    private readonly List<(double from, double until, string text)> hints = new();

    private GameplayManager? followed;

    /// <summary>The game whose starts the guide shows hints for; set by the scene that builds both.</summary>
    public void Follow(GameplayManager game)
    {
        if (followed != null) followed.Started -= OnStarted;
        followed = game;
        game.Started += OnStarted;
    }

    protected override void OnDestroy()
    {
        if (followed != null) followed.Started -= OnStarted;
    }

    protected override void Start() => Hide();

    private void OnStarted(GameplayManager game)
    {
        gm = game;
        startedAt = Time.GameTime;
        countInHints = CountSongStarted() < GuidedSongs;
        hints.Clear();
        if (game.songID == TutorialSong && game.SongData is { } song && game.SongDiffData is { } chart)
            foreach (var (phrase, noteMs) in Phrases(chart))
            {
                // From the moment the phrase's first note comes into view until a little after it reached its button.
                double arrives = GameplayManager.LeadIn + (noteMs - song.timeDataOffset) / 1000.0;
                hints.Add((arrives - game.TravelSeconds(chart), arrives + HintLinger, HintText(phrase)));
            }
        if (countInHints)
            for (int lane = 0; lane < keyLabels.Count && lane < game.ControlButtons.Count; lane++)
                keyLabels[lane].Text = KeyOf(game.ControlButtons[lane]);
    }

    /// <summary>The songs started before this one (stored), then counts this one.</summary>
    private static int CountSongStarted()
    {
        var store = GameServices.Store;
        if (store == null) return GuidedSongs;
        int before = store.GetInt(SongsStartedKey, 0);
        if (before < GuidedSongs) store.SetInt(SongsStartedKey, before + 1);
        return before;
    }

    /// <summary>What the player presses for the lane: the first key bound to its button.</summary>
    public static string KeyOf(ButtonPress button) =>
        button.GameObject.GetComponent<KeyPointerBinding>() is { Keys.Count: > 0 } binding ? KeyNames.Label(binding.Keys[0]) : "";

    public static string HintText(Phrase phrase) => phrase switch
    {
        Phrase.Opponent => "Your opponent's turn: the faded notes sing themselves. Watch them pass.",
        Phrase.Hit => "Your turn! Hit each bright arrow as it reaches its button.",
        Phrase.Chord => "Two arrows at once: press both keys together.",
        _ => "A long note: hold the key until its tail has passed the button.",
    };

    /// <summary>The first note (chart ms) of each kind of phrase in the chart, in time order.</summary>
    public static List<(Phrase phrase, float noteMs)> Phrases(Song chart)
    {
        var first = new Dictionary<Phrase, float>();
        void Note(Phrase p, float ms)
        {
            if (!first.TryGetValue(p, out var seen) || ms < seen) first[p] = ms;
        }
        foreach (var section in chart.notes)
        {
            var player = section.sectionData.Where(n => n.IsPlayerNote(section.mustHitSection)).ToList();
            var opponent = section.sectionData.Where(n => !n.IsPlayerNote(section.mustHitSection)).ToList();
            if (opponent.Count > 0) Note(Phrase.Opponent, opponent.Min(n => n.timeStart));
            if (player.Count == 0) continue;
            Note(Phrase.Hit, player.Min(n => n.timeStart));
            foreach (var n in player)
            {
                if (n.IsHold) Note(Phrase.Hold, n.timeStart);
                if (player.Count(o => o != n && MathF.Abs(o.timeStart - n.timeStart) < 1f) > 0) Note(Phrase.Chord, n.timeStart);
            }
        }
        return first.Select(kv => (kv.Key, kv.Value)).OrderBy(p => p.Value).ToList();
    }

    protected override void Update()
    {
        if (gm == null) return;
        bool countIn = countInHints && gm.IsCountingIn;
        foreach (var label in keyLabels) label.Transform.Parent!.GameObject.SetActive(countIn);
        string? text = countIn ? CountInLine : null;
        if (gm.IsCountingIn || gm.IsPlaying)
        {
            double now = Time.GameTime - startedAt;
            // The latest hint that has begun wins; a later phrase replaces an earlier one at once.
            for (int i = hints.Count - 1; i >= 0; i--)
                if (now >= hints[i].from && now < hints[i].until) { text = hints[i].text; break; }
        }
        if (line != null)
        {
            if (text != null && line.Text != text) line.Text = text;
            line.GameObject.SetActive(text != null);
        }
        linePlate?.SetActive(text != null);
    }

    /// <summary>Builds the guide over the playfield: a key label on each lane button and the line under the top display.</summary>
    public static UIPlayGuide Build(Transform root, IReadOnlyList<ButtonPress> lanes)
    {
        var rt = UI.UiBuild.Stretch(root, "PlayGuide");
        var guide = rt.GameObject.AddComponent<UIPlayGuide>();
        // A keycap over each lane button, clear of its arrow and of the banner strip below the lanes; the
        // count-in has no notes on their way yet. The lanes stand in a full-screen frame like this one, so
        // their positions carry over.
        foreach (var lane in lanes)
        {
            var at = lane.RectTransform.AnchoredPosition + new Vector2(0, 150);
            var cap = UI.UiBuild.Image(rt, "KeyHint", "button_plain", new Vector2(0.5f, 0.5f), at, new Vector2(132, 96));
            cap.RaycastTarget = false;
            guide.keyLabels.Add(UI.UiBuild.Lettering(cap.Transform, "Key", "", 50, new Vector2(0.5f, 0.55f), new Vector2(124, 70)));
        }
        var plate = UI.UiBuild.Image(rt, "LinePlate", null, new Vector2(0.5f, 0.7f), size: new Vector2(1000, 170));
        plate.Color = UI.UiStyle.Shadow;
        plate.RaycastTarget = false;
        guide.linePlate = plate.GameObject;
        guide.line = UI.UiBuild.Label(plate.Transform, "Line", "", 38, new Vector2(0.5f, 0.5f), new Vector2(960, 160), color: UI.UiStyle.SoftText);
        guide.line.WordWrap = true;
        return guide;
    }

    private void Hide()
    {
        foreach (var label in keyLabels) label.Transform.Parent!.GameObject.SetActive(false);
        line?.GameObject.SetActive(false);
        linePlate?.SetActive(false);
    }
}
