using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// Walks the chart against a millisecond clock and puts each note on its lane at the moment that makes
/// it reach the button line when the music is at the note's time; detects the end of the song and, in
/// mashup mode, swaps the opponent's singer when the focus passes from the player to the opponent.
/// </summary>
public sealed class SpawnNoteManager : Component
{
    public GameplayManager? gameplayManger;
    public RectTransform? PlayerNoteContainer;
    public RectTransform? EnemyNoteContainer;
    public MusicNote? NotePrefab;
    public List<RectTransform> StartPosition = new();
    public float timer;
    public int noteIdx;
    public int sectionNoteIdx;
    public MusicNote? note;
    public int pos;
    public bool mustHit;
    public float timeDelay;
    public bool sectionMustHit;
    public bool beforeIsPlayer;
    public bool canCheckChangeCharacterMashup;

    private bool walking;
    // The clock is summed in double precision: a float sum of frame steps drifts by milliseconds over a song.
    private double clockMs;
    private Routine? endOfGame;

    /// <summary>Starts a walk from the first section.</summary>
    public void Play()
    {
        var gm = gameplayManger!;
        sectionNoteIdx = 0;
        // The clock runs the audio offset behind, so every note comes that much later to the line.
        clockMs = -gm.AudioOffsetSeconds * 1000.0;
        timer = (float)clockMs;
        noteIdx = 0;
        sectionMustHit = false;
        beforeIsPlayer = false;
        canCheckChangeCharacterMashup = false;
        timeDelay = gm.TravelTime;
        walking = true;
    }

    /// <summary>
    /// Called as the music starts: the clock is by definition the travel time ahead of the music (less the
    /// player's audio offset), so it is set to exactly that, and the notes already on their way move by the same amount. This takes
    /// out the up-to-a-frame difference between when the two start waits happened to end.
    /// </summary>
    public void AlignToMusicStart()
    {
        var gm = gameplayManger;
        if (gm == null || !walking) return;
        double target = (timeDelay - gm.AudioOffsetSeconds) * 1000.0;
        float deltaMs = (float)(target - clockMs);
        clockMs = target;
        timer = (float)target;
        if (deltaMs == 0) return;
        foreach (var lane in gm.CurrentPlayerNotes.Values)
            foreach (var n in lane) Shift(n, deltaMs);
        foreach (var n in gm.CurrentEnemyNotes) Shift(n, deltaMs);
    }

    private static void Shift(MusicNote n, float deltaMs)
    {
        if (n == null || !n.isActive) return;
        n.Transform.LocalPosition += new Vector3(0, n.noteSpeed * deltaMs / 1000f, 0);
    }

    /// <summary>
    /// Stops what the walk left pending, the end of the game and any mashup singer change: the game
    /// they belong to was stopped or restarted.
    /// </summary>
    public void CancelPending()
    {
        StopAllRoutines();
        endOfGame = null;
        walking = false;
    }

    protected override void Update()
    {
        var gm = gameplayManger;
        if (gm == null || !gm.IsPlaying || !walking) return;
        var chart = gm.SongDiffData!;
        var song = gm.SongData!;
        clockMs += Time.DeltaTime * 1000.0;
        timer = (float)clockMs;

        if (noteIdx >= chart.notes.Count || (MusicLengthKnown(song) && timer > song.GetMusicLength() * 1000f))
        {
            walking = false;
            endOfGame = StartRoutine(gm.OnEndGame(3f));
            return;
        }

        var section = chart.notes[noteIdx];
        if (section.sectionData.Count == 0)
        {
            noteIdx++;
            return;
        }

        var record = section.sectionData[sectionNoteIdx];
        if (timer < record.timeStart - song.timeDataOffset) return;

        if (canCheckChangeCharacterMashup && gm.IsMashup) CheckChangeCharacter(noteIdx);

        pos = record.pos;
        mustHit = section.mustHitSection;
        if (pos > 3)
        {
            pos &= 3;
            mustHit = !mustHit;
        }

        note = SimplePool.Spawn(NotePrefab!, isActive: true);
        note.Transform.SetParent(mustHit ? PlayerNoteContainer : EnemyNoteContainer, worldPositionStays: false);
        note.Transform.LocalScale = Vector3.One;
        note.Transform.Position = StartPosition[pos].Position;
        note.SetActive(pos, record.length, gm.NoteSpeed, mustHit);
        note.chartTime = record.timeStart - song.timeDataOffset;
        // The clock moves in whole frames, so the note is due a little before this frame: start it the
        // distance it would have travelled since, and it meets the line at its moment, not up to a frame late.
        float lateMs = (float)(clockMs - note.chartTime);
        if (lateMs > 0) note.Transform.LocalPosition += new Vector3(0, note.noteSpeed * lateMs / 1000f, 0);
        if (mustHit) gm.CurrentPlayerNotes[pos].Add(note);
        else gm.CurrentEnemyNotes.Add(note);

        sectionNoteIdx++;
        if (sectionNoteIdx >= section.sectionData.Count)
        {
            noteIdx++;
            sectionNoteIdx = 0;
            canCheckChangeCharacterMashup = true;
        }
    }

    /// <summary>
    /// A song file still being decoded does not know its length yet: the walk must not end on a length of
    /// 0 (it would end the game at once). Rendered songs know theirs from the start.
    /// </summary>
    private static bool MusicLengthKnown(SongData song)
    {
        var clip = song.clipSong ?? song.clipVoice;
        return clip == null || clip.LoadState is AudioLoadState.Loaded or AudioLoadState.Failed || clip.Length > 0;
    }

    public void CheckChangeCharacter(int _noteIdx)
    {
        var notes = gameplayManger!.SongDiffData!.notes;
        sectionMustHit = notes[_noteIdx].mustHitSection;
        if (_noteIdx > 0) beforeIsPlayer = notes[_noteIdx - 1].mustHitSection;
        if (!sectionMustHit && beforeIsPlayer) ChangeCharacter();
        canCheckChangeCharacterMashup = false;
    }

    public void ChangeCharacter()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(IEChangeCharacter());
    }

    /// <summary>Raised with the new singer when the mashup opponent changes (the stage and the display listen).</summary>
    public event Action<CharacterDatabase>? MashupCharacterChanged;

    public IEnumerator IEChangeCharacter()
    {
        yield return new WaitForSeconds(timeDelay - 0.1f);
        var character = DatabaseManager.Instance?.GetRandomCharacterMashupInfo();
        if (character == null) yield break;
        UIGameplayManager.Instance?.uiGameplayStage?.ChangeEnemyMashup(character);
        UIGameplayManager.Instance?.uiGameplayInfo?.UpdateIconRedMashup(character);
        MashupCharacterChanged?.Invoke(character);
    }

    protected override void OnDisable()
    {
        walking = false;
        endOfGame = null;
    }
}
