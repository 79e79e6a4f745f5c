using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Utils;

namespace Halcyon;

/// <summary>
/// One arrow note on its way down a lane: moves itself every frame, draws and shortens its hold tail,
/// sings itself when it is the opponent's, and goes back to the pool at the end of the frame in which it
/// is done. A player note is judged by the duel's rules, which read it as an <see cref="IDuelNote"/>.
/// </summary>
public sealed class MusicNote : Component, IDuelNote
{
    public Sprite?[] spr = new Sprite?[4];
    public Sprite?[] sprOpacity = new Sprite?[4];
    public Sprite?[] sprTrail = new Sprite?[4];
    /// <summary>Heads that tell the lane by colour alone (the player's lane hints).</summary>
    public Sprite?[] sprPlain = new Sprite?[4];
    public Sprite? sprTrailOpacity;
    public Image? imgNote;
    public RectTransform? transTrail;
    public Image? imgTrail;
    public float noteSpeed;
    public int type;
    public bool mustHitSection;
    public bool isActive;
    public float timeAlive;
    public float lengthAlive;
    public float lengthAliveOffset = 65f;
    public Vector2 sizeBobus;
    public Vector3 vectorMove;
    public bool hitedByPlayer;
    public bool isSinged;
    /// <summary>The rules ended this note's hold when its tail ran out (not when it was released).</summary>
    public bool isKepping;
    /// <summary>The tail's far-end cap.</summary>
    public TrailEnd? trailEnd;

    /// <summary>The moment (ms of music, offset taken off) at which this note's head is on the button line.</summary>
    public double chartTime;
    /// <summary>The sync measurement has taken this note's crossing.</summary>
    internal bool measured;
    /// <summary>The game the note belongs to: the spawner sets it before the note is activated.</summary>
    public GameplayManager? gameplay;

    private bool queued;
    private ButtonPress? holdButton;

    int IDuelNote.Lane => type;
    float IDuelNote.Speed => noteSpeed;
    float IDuelNote.HoldUnits => lengthAlive;
    float IDuelNote.HoldMs => timeAlive;
    bool IDuelNote.Taken { get => hitedByPlayer; set => hitedByPlayer = value; }
    bool IDuelNote.HoldRanOut { get => isKepping; set => isKepping = value; }

    /// <summary>The button holding this note: the one that registered on it, for as long as the rules hold the note.</summary>
    public ButtonPress? buttonHitMe => holdButton != null && gameplay?.Rules.HeldNote(type) == this ? holdButton : null;

    /// <summary>A button that took this note as a hold names itself as its holder.</summary>
    public void RegisterHoldButton(ButtonPress btn) => holdButton = btn;

    protected override void OnEnable()
    {
        if (imgNote != null) imgNote.Enabled = true;
        if (imgTrail != null) imgTrail.Color = Color.White;
        if (transTrail != null) transTrail.LocalPosition = Vector3.Zero;
        measured = false;
        isActive = hitedByPlayer = isSinged = isKepping = false;
        holdButton = null;
        timeAlive = 0;
        queued = false;
    }

    public void SetActive(int _type, float _timeAlive, float _noteSpeed, bool _isHit)
    {
        type = _type;
        noteSpeed = _noteSpeed;
        mustHitSection = _isHit;
        if (_timeAlive < GameConfig.ALIVE_MIN)
        {
            timeAlive = 0;
            lengthAlive = 0;
        }
        else
        {
            timeAlive = _timeAlive;
            lengthAlive = _timeAlive / 1000f * _noteSpeed * -0.95f;
        }
        if (transTrail != null)
        {
            transTrail.SizeDelta = new Vector2(transTrail.SizeDelta.X, lengthAlive);
            sizeBobus = transTrail.SizeDelta;
            transTrail.GameObject.SetActive(lengthAlive > 0);
        }
        // Opponent notes are the player's arrows, faded, unless faded pictures are given.
        var tint = mustHitSection ? Color.White : Scenes.Lanes.OpponentNoteTint;
        if (imgNote != null)
        {
            var shaped = mustHitSection ? spr[type] : sprOpacity[type] ?? spr[type];
            imgNote.Sprite = gameplay?.LaneHints == LaneHint.ColourOnly ? sprPlain[type] ?? shaped : shaped;
            imgNote.Color = tint;
        }
        if (imgTrail != null)
        {
            imgTrail.Sprite = mustHitSection ? sprTrail[type] : sprTrailOpacity ?? sprTrail[type];
            imgTrail.Color = tint;
        }
        trailEnd?.Show(type, tint);
        if (transTrail?.Parent is { } holder)
            holder.LocalPosition = new Vector3(type == 1 ? -2 : type == 2 ? 2 : 0, holder.LocalPosition.Y, 0);
        isActive = true;
    }

    /// <summary>Song seconds at which the head is on the line.</summary>
    public double MomentSeconds => chartTime / 1000.0;

    /// <summary>Song seconds at which a held note's tail has run out (its head <see cref="lengthAlive"/> below the line).</summary>
    public double HoldEndSeconds => NoteMotion.HoldEndSeconds(this);

    /// <summary>How far the head is below the line (positive below) at song moment <paramref name="songSeconds"/>.</summary>
    public float DistanceBelowLineAt(double songSeconds) => NoteMotion.BelowLineAt(this, songSeconds);

    /// <summary>Puts the head where song moment <paramref name="songSeconds"/> has it: <see cref="noteSpeed"/> × (moment − now) from the line.</summary>
    public void Place(GameplayManager gm, double songSeconds)
    {
        var p = Transform.LocalPosition;
        float y = gm.BtnLocalPosY - DistanceBelowLineAt(songSeconds);
        vectorMove = new Vector3(0, y - p.Y, 0);
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public void Despawn() => SimplePool.Despawn(GameObject);

    /// <summary>How far the head is below the button line (positive below).</summary>
    public float DistanceBelowLine(GameplayManager gm) => gm.BtnLocalPosY - Transform.LocalPosition.Y;

    protected override void Update()
    {
        if (!isActive) return;
        var gm = gameplay;
        if (gm == null) return;
        // Drawn where the song will be when the picture is shown; judged where it is at the frame's start.
        Place(gm, gm.DrawSongTime);
        float d = DistanceBelowLineAt(gm.SongTime);
        float drawn = DistanceBelowLine(gm);

        // A held player note's tail starts at the line; when it runs out and when an untaken one is missed
        // is the rules' to say.
        if (mustHitSection)
        {
            if (hitedByPlayer && d > 0) ClipTail(d, drawn);
        }
        else
        {
            if (d > 0)
            {
                ClipTail(d, drawn);
                if (!isSinged)
                {
                    isSinged = true;
                    gm.RaiseEnemySing(type, timeAlive);
                }
            }
            if (d > lengthAlive + lengthAliveOffset * gm.ScrollFactor) DespawnOnEndOfFrame();
        }
    }

    /// <summary>The tail starts at the line while the head goes on below it: <paramref name="d"/> decides, <paramref name="drawn"/> is what the picture shows.</summary>
    private void ClipTail(float d, float drawn)
    {
        if (transTrail != null)
        {
            sizeBobus = new Vector2(transTrail.SizeDelta.X, lengthAlive - d);
            float shown = MathF.Max(0, drawn);
            transTrail.SizeDelta = new Vector2(sizeBobus.X, MathF.Max(0, lengthAlive - shown));
            transTrail.LocalPosition = new Vector3(transTrail.LocalPosition.X, shown, 0);
        }
        else
        {
            sizeBobus = new Vector2(0, lengthAlive - d);
        }
        if (imgNote != null) imgNote.Enabled = false;
    }

    /// <summary>Stops the note at once and returns it to the pool at the end of the frame.</summary>
    public void DespawnOnEndOfFrame()
    {
        isActive = false;
        hitedByPlayer = false;
        if (queued || gameplay == null) return;
        queued = true;
        gameplay.FinishAtEndOfFrame(this);
    }

    /// <summary>The end of the frame in which the note finished: back to the pool, unless it has gone already.</summary>
    internal void Finish()
    {
        queued = false;
        if (!IsDestroyed && GameObject.ActiveSelf) Despawn();
    }
}
