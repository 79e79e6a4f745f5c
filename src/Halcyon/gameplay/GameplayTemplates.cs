/*
 * Builds in code the object trees that gameplay spawns, and keeps their prefabs in static
 * properties. Register hands a builder for each template to Resources under a "Gameplay/" path:
 * BuildNote for the note, and Pop, with different sprites and timings, for hit bursts and
 * judgement words. BuildNote also fills the per-lane sprite tables, so a spawned note changes lane
 * by picking an index from 0 to 3. TrailEnd and StageBackdrop are small components that swap the
 * sprite of an image assigned to them from outside.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Scenes;
using Halcyon.UI;

namespace Halcyon;

/// <summary>The gameplay's pooled templates: the note, the four lanes' hit bursts and the three judgement words.</summary>
public static class GameplayTemplates
{
    public const float NoteSize = 180;
    public const float TailWidth = 64;

    /// <summary>
    /// Null until Register has run, despite the non-nullable type; the two arrays below are empty
    /// until then, so indexing them early throws.
    /// </summary>
    public static Prefab Note { get; private set; } = null!;
    public static GameEffect?[] HitBursts { get; private set; } = Array.Empty<GameEffect?>();
    public static GameEffect?[] Judgements { get; private set; } = Array.Empty<GameEffect?>();

    public static void Register()
    {
        Note = Resources.Register("Gameplay/MusicNote", BuildNote);
        HitBursts = new GameEffect?[4];
        for (int lane = 0; lane < 4; lane++)
        {
            // A for loop has one variable for all its turns, so a builder run after the loop would
            // see 4 and index past the last colour; the copy keeps this turn's lane.
            int l = lane;
            HitBursts[lane] = Resources.Register("Gameplay/HitBurst" + GameplayScene.LaneNames[lane],
                p => Pop(p, "hit_burst", GameplayScene.LaneColours[l], startScale: 0.5f, rise: 0, hold: 0.05f, fade: 0.2f))
                .GetComponent<PopEffect>();
        }
        // The order matches the judgement numbers PlayRecorder counts: 0 perfect, 1 good, 2 not
        // bad.
        string[] words = { "judge_perfect", "judge_good", "judge_notbad" };
        Judgements = new GameEffect?[3];
        for (int i = 0; i < 3; i++)
        {
            string word = words[i];
            Judgements[i] = Resources.Register("Gameplay/" + word, p => Pop(p, word, Color.White, startScale: 0.7f, rise: 60, hold: 0.2f, fade: 0.25f))
                .GetComponent<PopEffect>();
        }
    }

    private static GameObject BuildNote(Transform? parent)
    {
        var root = new GameObject("MusicNote", rect: true, parent: parent);
        root.RectTransform.SizeDelta = new Vector2(NoteSize, NoteSize);
        var note = root.AddComponent<MusicNote>();

        var holder = UiBuild.Rect(root.Transform, "TrailHolder", new Vector2(0.5f, 0.5f), new Vector2(TailWidth, 0));
        var trail = UiBuild.Rect(holder, "Trail", new Vector2(0.5f, 0.5f), new Vector2(TailWidth, 0));
        // With the pivot on the edge at y 0, that edge stays put at the holder's centre and a
        // change of height moves only the far edge.
        trail.Pivot = new Vector2(0.5f, 0);
        var body = trail.GameObject.AddComponent<Image>();
        body.RaycastTarget = false;
        var end = UiBuild.Image(trail, "End", "hold_end_left", new Vector2(0.5f, 1));
        // Anchored at y 1 of the trail with its own pivot at y 0, the cap sits on the far edge and
        // follows it as the height changes.
        end.RectTransform.Pivot = new Vector2(0.5f, 0);
        end.RaycastTarget = false;
        var trailEnd = end.GameObject.AddComponent<TrailEnd>();
        trailEnd.image = end;

        var head = UiBuild.Image(root.Transform, "Head", "note_left", new Vector2(0.5f, 0.5f), size: new Vector2(NoteSize, NoteSize));
        head.RaycastTarget = false;

        note.imgNote = head;
        note.transTrail = trail;
        note.imgTrail = body;
        note.trailEnd = trailEnd;
        for (int lane = 0; lane < 4; lane++)
        {
            var name = GameplayScene.LaneNames[lane];
            note.spr[lane] = note.sprOpacity[lane] = GameServices.Sprite("note_" + name);
            note.sprTrail[lane] = GameServices.Sprite("hold_body_" + name);
            trailEnd.ends[lane] = GameServices.Sprite("hold_end_" + name);
        }
        note.sprTrailOpacity = null;
        return root;
    }

    private static GameObject Pop(Transform? parent, string sprite, Color tint, float startScale, float rise, float hold, float fade)
    {
        // The sprite's own width and height size the effect, so replacing the art also changes its
        // size on screen.
        var s = GameServices.Sprite(sprite);
        var root = new GameObject(sprite, rect: true, parent: parent);
        root.RectTransform.SizeDelta = new Vector2(s.Width, s.Height);
        var image = root.AddComponent<Image>();
        image.Sprite = s;
        image.Color = tint;
        image.RaycastTarget = false;
        var pop = root.AddComponent<PopEffect>();
        pop.image = image;
        pop.startScale = startScale;
        pop.rise = rise;
        pop.holdTime = hold;
        pop.fadeTime = fade;
        return root;
    }
}

/// <summary>The cap at the far end of a hold tail, in the note's lane colour (faded for the opponent).</summary>
public sealed class TrailEnd : Component
{
    public readonly Sprite?[] ends = new Sprite?[4];
    public Image? image;

    public void Show(int lane, Color tint)
    {
        // Without an image the call does nothing; with one, a lane outside 0 to 3 throws.
        if (image == null) return;
        image.Sprite = ends[lane];
        image.Color = tint;
    }
}

/// <summary>The stage's picture behind the lanes: the opponent's stage, or the girl's when the song has none.</summary>
public sealed class StageBackdrop : Component
{
    public Image? image;

    public void Show(Database.StageInfo? stage)
    {
        // If the stage, its characters or their background is null, the picture already showing
        // stays.
        if (image != null && stage?.characters?.backgroundImage is { } background) image.Sprite = background;
    }
}
