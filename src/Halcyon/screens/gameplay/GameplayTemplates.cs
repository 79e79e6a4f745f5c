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
    private sealed class WorldState
    {
        public GameEffect?[] HitBursts = Array.Empty<GameEffect?>();
        public GameEffect?[] Judgements = Array.Empty<GameEffect?>();
        public Prefab Note = null!;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public const float NoteSize = 180;
    public const float TailWidth = 64;

    public static Prefab Note { get => W.Note; private set => W.Note = value; }
    public static GameEffect?[] HitBursts { get => W.HitBursts; private set => W.HitBursts = value; }
    public static GameEffect?[] Judgements { get => W.Judgements; private set => W.Judgements = value; }

    public static void Register()
    {
        Note = Resources.Register("Gameplay/MusicNote", BuildNote);
        HitBursts = new GameEffect?[4];
        for (int lane = 0; lane < 4; lane++)
        {
            int l = lane;
            HitBursts[lane] = Resources.Register("Gameplay/HitBurst" + Lanes.LaneNames[lane], p => Burst(p, Lanes.LaneColours[l]))
                .GetComponent<Utils.ParticleEffect>();
        }
        string[] words = { "judge_perfect", "judge_good", "judge_notbad" };
        Judgements = new GameEffect?[3];
        for (int i = 0; i < 3; i++)
        {
            string word = words[i];
            Judgements[i] = Resources.Register("Gameplay/" + word, p => Word(p, word)).GetComponent<AnimationEffect>();
        }
    }

    private static GameObject BuildNote(Transform? parent)
    {
        var root = new GameObject("MusicNote", rect: true, parent: parent);
        root.RectTransform.SizeDelta = new Vector2(NoteSize, NoteSize);
        var note = root.AddComponent<MusicNote>();

        var holder = UiBuild.Rect(root.Transform, "TrailHolder", new Vector2(0.5f, 0.5f), new Vector2(TailWidth, 0));
        var trail = UiBuild.Rect(holder, "Trail", new Vector2(0.5f, 0.5f), new Vector2(TailWidth, 0));
        trail.Pivot = new Vector2(0.5f, 0);
        var body = trail.GameObject.AddComponent<Image>();
        body.RaycastTarget = false;
        var end = UiBuild.Image(trail, "End", "hold_end_left", new Vector2(0.5f, 1));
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
            var name = Lanes.LaneNames[lane];
            note.spr[lane] = note.sprOpacity[lane] = GameServices.Sprite("note_" + name);
            note.sprPlain[lane] = GameServices.Sprite("note_disc_" + name);
            note.sprTrail[lane] = GameServices.Sprite("hold_body_" + name);
            trailEnd.ends[lane] = GameServices.Sprite("hold_end_" + name);
        }
        note.sprTrailOpacity = null;
        return root;
    }

    /// <summary>The flare's largest scale, and the width it then takes: its lane, less a margin on each side.</summary>
    public const float BurstPeakScale = 1.15f, BurstPeakWidth = Lanes.LaneWidth - 16;
    /// <summary>The sparks' widest sideways speed and longest life: they land inside the lane.</summary>
    public const float SparkSideSpeed = 150f, SparkLife = 0.42f, SparkSize = 36f;

    /// <summary>A lane's hit: a ring that flares and fades, and sparks thrown up in the lane's colour, all within the lane.</summary>
    private static GameObject Burst(Transform? parent, Color tint)
    {
        var s = GameServices.Sprite("hit_burst");
        var root = new GameObject("HitBurst", rect: true, parent: parent);
        root.RectTransform.SizeDelta = new Vector2(BurstPeakWidth, BurstPeakWidth) / BurstPeakScale;
        var ring = root.AddComponent<Image>();
        ring.Sprite = s;
        ring.Color = tint;
        ring.RaycastTarget = false;
        var animator = root.AddComponent<Engine.Animation.Animator>();
        animator.AddState(new Engine.Animation.AnimatorState("flare", 0.3f)
        {
            Scale = new[] { new Engine.Animation.CurveKey(0, 0.55f, Engine.Tweening.Ease.OutQuad), new Engine.Animation.CurveKey(0.3f, BurstPeakScale) },
            // Never opaque: the lane button reads through its own flare.
            Alpha = new[] { new Engine.Animation.CurveKey(0, 0.8f), new Engine.Animation.CurveKey(0.08f, 0.8f, Engine.Tweening.Ease.InQuad), new Engine.Animation.CurveKey(0.3f, 0f) },
        });
        var sparksObject = new GameObject("Sparks", rect: true, parent: root.Transform);
        sparksObject.RectTransform.SizeDelta = root.RectTransform.SizeDelta;
        var sparks = sparksObject.AddComponent<Engine.Animation.ParticleSystem>();
        sparks.Sprite = GameServices.Sprite("star_on");
        sparks.Size = new Vector2(SparkSize, SparkSize);
        sparks.BurstCount = 10;
        sparks.Duration = 0.05f;
        // Up from the button, never down over it nor across into the next lane.
        sparks.VelocityMin = new Vector2(-SparkSideSpeed, 180);
        sparks.VelocityMax = new Vector2(SparkSideSpeed, 640);
        sparks.Gravity = new Vector2(0, -1000);
        sparks.LifeMin = 0.25f;
        sparks.LifeMax = SparkLife;
        sparks.StartScale = 1f;
        sparks.EndScale = 0.2f;
        sparks.StartColor = Color.Lerp(tint, Color.White, 0.35f);
        sparks.EndColor = tint.WithAlpha(0f);
        sparks.SpinMax = 540;
        var effect = root.AddComponent<Utils.ParticleEffect>();
        effect.longestParticles = sparks;
        effect.animator = animator;
        return root;
    }

    /// <summary>A judgement word's width at rest; its bounce takes it a tenth wider, still inside its lane.</summary>
    public const float WordWidth = (Lanes.LaneWidth - 20) / 1.1f;

    /// <summary>A judgement word that pops up with a bounce, rises a little and fades, as wide as its lane allows.</summary>
    private static GameObject Word(Transform? parent, string sprite)
    {
        var s = GameServices.Sprite(sprite);
        var root = new GameObject(sprite, rect: true, parent: parent);
        root.RectTransform.SizeDelta = new Vector2(WordWidth, WordWidth * s.Height / s.Width);
        var image = root.AddComponent<Image>();
        image.Sprite = s;
        image.RaycastTarget = false;
        var animator = root.AddComponent<Engine.Animation.Animator>();
        animator.AddState(new Engine.Animation.AnimatorState("pop", 0.55f)
        {
            Scale = new[] { new Engine.Animation.CurveKey(0, 0.6f, Engine.Tweening.Ease.OutBack), new Engine.Animation.CurveKey(0.14f, 1f) },
            Alpha = new[] { new Engine.Animation.CurveKey(0.3f, 1f, Engine.Tweening.Ease.InQuad), new Engine.Animation.CurveKey(0.55f, 0f) },
            Rise = new[] { new Engine.Animation.CurveKey(0, 0f, Engine.Tweening.Ease.OutQuad), new Engine.Animation.CurveKey(0.55f, 60f) },
        });
        root.AddComponent<AnimationEffect>().animator = animator;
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
        if (image == null) return;
        image.Sprite = ends[lane];
        image.Color = tint;
    }
}
