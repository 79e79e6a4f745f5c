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
    private Routine? endOfGame;

    /// <summary>One chart note in the order of the walk: its moment (ms, offset taken off), section and place in it.</summary>
    private readonly record struct Due(float Time, int Section, int Index);

    // The walk goes through the notes in time order whatever the order of the sections, so one wrong
    // note time holds nothing back and empty sections cost nothing. Built when a walk starts.
    private readonly List<Due> order = new(1024);
    private int cursor;
    private int firstSection;
    private float spawningMs;

    /// <summary>Starts a walk from the first section.</summary>
    public void Play()
    {
        var gm = gameplayManger!;
        sectionNoteIdx = 0;
        timer = 0;
        noteIdx = 0;
        sectionMustHit = false;
        beforeIsPlayer = false;
        canCheckChangeCharacterMashup = false;
        timeDelay = gm.TravelTime;
        BuildOrder(gm.SongDiffData!, gm.SongData!.timeDataOffset, gm.PlayMode);
        walking = true;
    }

    // A practice run plays the notes from its start, and a loop only those before its end mark.
    private void BuildOrder(Song chart, float offset, PlayMode play)
    {
        double fromMs = play.StartSeconds * 1000, untilMs = play.Loops ? play.LoopEndSeconds * 1000 : double.PositiveInfinity;
        order.Clear();
        cursor = 0;
        firstSection = -1;
        for (int s = 0; s < chart.notes.Count; s++)
        {
            var notes = chart.notes[s].sectionData;
            for (int i = 0; i < notes.Count; i++)
            {
                float time = notes[i].timeStart - offset;
                if (time >= fromMs && time < untilMs) order.Add(new Due(time, s, i));
            }
        }
        // A stable sort: notes of the same moment keep their chart order.
        var sorted = order.Select((d, i) => (d, i)).OrderBy(x => x.d.Time).ThenBy(x => x.i).Select(x => x.d).ToArray();
        order.Clear();
        order.AddRange(sorted);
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
        // The spawner's clock is the travel time ahead of the music as heard.
        double clockMs = (gm.SongTime + timeDelay) * 1000.0;
        timer = (float)clockMs;

        bool ended = cursor >= order.Count || (MusicLengthKnown(song) && timer > song.GetMusicLength() * 1000f);
        // A loop never ends the game: the manager takes it back to its start.
        if (ended && !gm.PlayMode.Loops)
        {
            walking = false;
            endOfGame = StartRoutine(gm.OnEndGame(3f));
            return;
        }

        // Every note whose moment has come is put out, each where its own moment puts it.
        double drawTime = gm.DrawSongTime;
        while (cursor < order.Count && order[cursor].Time <= clockMs)
        {
            var due = order[cursor++];
            Spawn(gm, chart, due, drawTime);
        }
    }

    private void Spawn(GameplayManager gm, Song chart, Due due, double drawTime)
    {
        var section = chart.notes[due.Section];
        var record = section.sectionData[due.Index];
        // The first note of every section but the first starts the singer check of the new section.
        if (due.Index == 0)
        {
            if (firstSection < 0) firstSection = due.Section;
            else canCheckChangeCharacterMashup = true;
        }
        noteIdx = due.Section;
        spawningMs = due.Time;
        sectionNoteIdx = due.Index + 1;
        if (canCheckChangeCharacterMashup && gm.IsMashup) CheckChangeCharacter(noteIdx);
        canCheckChangeCharacterMashup = false;

        pos = record.pos;
        mustHit = section.mustHitSection;
        if (pos > 3)
        {
            pos &= 3;
            mustHit = !mustHit;
        }

        note = SimplePool.Spawn(NotePrefab!, isActive: true);
        note.gameplay = gm;
        note.Transform.SetParent(mustHit ? PlayerNoteContainer : EnemyNoteContainer, worldPositionStays: false);
        note.Transform.LocalScale = Vector3.One;
        note.Transform.Position = StartPosition[pos].Position;
        note.SetActive(pos, record.length, gm.NoteSpeed, mustHit);
        note.chartTime = due.Time;
        note.Place(gm, drawTime);
        if (mustHit) gm.CurrentPlayerNotes[pos].Add(note);
        else gm.CurrentEnemyNotes.Add(note);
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

    /// <summary>Waits until 0.1 s before the new section's first note reaches the line, then draws the new singer.</summary>
    public IEnumerator IEChangeCharacter() => ChangeCharacterAt(spawningMs / 1000.0 - 0.1);

    private IEnumerator ChangeCharacterAt(double songSeconds)
    {
        // On the song's clock, which stands still while paused.
        var gm = gameplayManger!;
        while (gm.SongTime < songSeconds) yield return null;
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
