using Engine.Audio;
using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// Measures how well notes keep to the music as heard: on the frame nearest to each player note's crossing
/// of the button line, the distance between where it is drawn and where the heard music will be when the
/// picture is shown, in ms. (The nearest frame, not the first one past the line, so notes a player takes
/// early are measured too.)
/// </summary>
public sealed class SyncMeter : Component
{
    /// <summary>The game whose notes are measured; set by the scene that builds both.</summary>
    public GameplayManager? gameplay;

    private readonly List<double> errorsMs = new(4096);

    public int Count => errorsMs.Count;
    public double MeanMs => errorsMs.Count == 0 ? 0 : errorsMs.Average(Math.Abs);
    public double WorstMs => errorsMs.Count == 0 ? 0 : errorsMs.Max(Math.Abs);

    /// <summary>Picture against sound, where the window's output is captured.</summary>
    public PictureSoundMeter Picture { get; } = new();

    public void Clear()
    {
        errorsMs.Clear();
        Picture.Clear();
    }

    protected override void LateUpdate()
    {
        var gm = gameplay;
        var music = AudioAssistant.Instance;
        if (gm == null || music == null) return;
        var output = AudioSystem.Shared?.Output;
        Picture.Frame(music.HeardSource, output?.Capture, output?.LatencySeconds);
        double heard = music.HeardTime;
        if (heard < 0) return;
        for (int lane = 0; lane < 4; lane++)
        {
            var notes = gm.CurrentPlayerNotes[lane];
            for (int i = 0; i < notes.Count; i++)
            {
                var n = notes[i];
                if (n == null || n.measured || !n.isActive) continue;
                float d = n.Transform.LocalPosition.Y - gm.BtnLocalPosY;
                double speed = Math.Abs(n.noteSpeed);
                if (d > speed * Time.DeltaTime / 2) continue;
                n.measured = true;
                // Where the heard music puts the note when the picture shows: (its moment - then) x speed above the line.
                // At a practice rate the picture's delay covers that many times as much of the song.
                double errorSeconds = d / speed - (n.chartTime / 1000.0 - (heard + Time.PresentationDelay * gm.PlayMode.Rate));
                errorsMs.Add(errorSeconds * 1000);
                Picture.Drawn(n.chartTime / 1000.0, d / speed);
            }
        }
    }
}
