using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;

namespace Halcyon.Services;

/// <summary>
/// When a full-screen ad the game asks for may open: never within <see cref="QuietAfterPress"/> of the
/// player's last press (the press was meant for the game, not for a card that opens under it), never while
/// a timed interaction runs, never over another full-screen ad, never to a window that is away. A request
/// that falls in such a time waits. It loses its moment and is dropped when a song starts or stops running
/// meanwhile (a lobby's request has no place after the song it waited through, the pause screen's none
/// once play goes on), or when it has waited <see cref="MomentSeconds"/>; a newer request takes the place
/// of an older one. Counts unscaled time, so a paused game's requests still wait and drop.
/// </summary>
public sealed class AdTiming : Component
{
    public const float QuietAfterPress = 1f;
    public const float MomentSeconds = 8f;

    /// <summary>What the screens are in the middle of (the scene builders hand the same source to the screens).</summary>
    public TimedInteractions interactions = new();
    /// <summary>The ad network whose full-screen ad may already be up.</summary>
    public HouseAdNetwork? network;

    private double lastPress = double.NegativeInfinity;
    private int notedFrame = -1;
    private Request? waiting;

    private sealed record Request(string Placement, Action Show, double AskedAt, bool AppOpen, int SongRun);

    /// <summary>The placement of the request that waits for its moment, if any.</summary>
    public string? Waiting => waiting?.Placement;

    /// <summary>Whether the request that waits is an interstitial: what a cover waits for (an app-open card waits for its own moment).</summary>
    public bool InterstitialWaiting => waiting is { AppOpen: false };

    /// <summary>Seconds of unscaled time since the player's last press or click.</summary>
    public double SincePress
    {
        get
        {
            NotePresses();
            return Time.UnscaledTime - lastPress;
        }
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    /// <summary>Shows an interstitial (<paramref name="show"/>) at once if this is its moment, else when the moment comes.</summary>
    public void Ask(string placement, Action show) => Enqueue(new Request(placement, show, Time.UnscaledTime, false, interactions.SongRunChanges));

    /// <summary>The same for an app-open card, which also never stands over a paused song.</summary>
    public void AskAppOpen(string placement, Action show) => Enqueue(new Request(placement, show, Time.UnscaledTime, true, interactions.SongRunChanges));

    private void Enqueue(Request request)
    {
        if (waiting != null) Log.Info($"Ads: '{waiting.Placement}' gives way to '{request.Placement}'.");
        waiting = null;
        if (WhyNot(request) is not { } reason)
        {
            request.Show();
            return;
        }
        Log.Info($"Ads: '{request.Placement}' waits ({reason}).");
        waiting = request;
    }

    protected override void Update()
    {
        NotePresses();
        if (waiting is not { } request) return;
        if (WhyNot(request) is not { } reason)
        {
            waiting = null;
            request.Show();
        }
        else if (interactions.SongRunChanges != request.SongRun || Time.UnscaledTime - request.AskedAt >= MomentSeconds)
        {
            waiting = null;
            Log.Info($"Ads: '{request.Placement}' dropped, its moment has passed ({reason}).");
        }
    }

    /// <summary>Why the request may not open now, or null when it may.</summary>
    private string? WhyNot(Request request)
    {
        if (AppPause.Holds(AppPause.WindowAway)) return "the window is away";
        if (network?.IsShowingFullScreen == true) return "another ad is up";
        if (SincePress < QuietAfterPress) return "the player just pressed";
        if (interactions.Blocking is { } running) return running.ToString();
        if (request.AppOpen && interactions.Any) return "a song is paused";
        return null;
    }

    /// <summary>Takes this frame's key presses and clicks as the latest press.</summary>
    private void NotePresses()
    {
        // A pointer going down reaches the event system however it came (a click, a touch, a test's tap).
        lastPress = Math.Max(lastPress, Engine.UI.EventSystem.LastPointerDown);
        if (notedFrame == Time.FrameCount) return;
        notedFrame = Time.FrameCount;
        bool pressed = InputState.PointerPressed || InputState.PointerReleased || InputState.PointerHeld;
        var keys = InputState.KeyEvents;
        for (int i = 0; i < keys.Count && !pressed; i++) pressed = keys[i].Down;
        if (pressed) lastPress = Time.UnscaledTime;
    }
}
