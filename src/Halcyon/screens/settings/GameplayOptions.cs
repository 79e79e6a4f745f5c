using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The "Gameplay and sound" section of the settings: rows that show a setting and change it. Each row
/// registers how it shows its value; <see cref="Refresh"/> shows them all again. A key row waits for the
/// next key pressed (keys then press nothing else) and binds it, swapping with the action that had it.
/// </summary>
public sealed class GameplayOptions : Component
{
    /// <summary>What a key button says while it waits for a key.</summary>
    public const string WaitingText = "Press a key…";
    public const string WaitingMark = "…";

    private readonly List<Action> refreshers = new();
    private BoundAction? waiting;

    /// <summary>The action whose key is being chosen, if any.</summary>
    public BoundAction? Waiting
    {
        get => waiting;
        private set
        {
            waiting = value;
            interactions?.Set(Halcyon.Services.TimedInteraction.KeyBinding, value != null);
        }
    }

    /// <summary>Where a key waiting to be bound says so, so no full-screen ad covers the prompt (set by the scene builder).</summary>
    public Halcyon.Services.TimedInteractions? interactions;
    /// <summary>A line under the key rows for what the player should know (a key that cannot be bound).</summary>
    public Label? notice;
    /// <summary>The calibration screen its button opens.</summary>
    public UICalibration? calibration;
    /// <summary>Opens the calibration screen.</summary>
    public ScreenFlow? flow;
    /// <summary>The sound device the sound row shows and looks for again; null where the host has none.</summary>
    public Engine.Audio.ISoundDevice? soundDevice;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public static GameSettings Settings => GameServices.Settings ?? throw new InvalidOperationException("The settings are not loaded.");

    public void AddRefresher(Action show)
    {
        refreshers.Add(show);
        if (GameServices.Settings != null) show();
    }

    public void Refresh()
    {
        if (GameServices.Settings == null) return;
        foreach (var show in refreshers) show();
    }

    /// <summary>Starts waiting for the key of <paramref name="action"/>; pressing the same key button again stops.</summary>
    public void BeginCapture(BoundAction action)
    {
        if (Waiting == action)
        {
            EndCapture();
            return;
        }
        Waiting = action;
        EventSystem.KeyCapture = true;
        SetNotice("");
        Refresh();
    }

    public void EndCapture()
    {
        Waiting = null;
        EventSystem.KeyCapture = false;
        Refresh();
    }

    protected override void Update()
    {
        if (Waiting is not { } action) return;
        foreach (var key in AllKeys)
        {
            if (!InputState.GetKeyDown(key)) continue;
            if (KeyBindings.IsReserved(key))
            {
                SetNotice($"{KeyNames.Label(key)} is kept for {(key == Key.M ? "mute" : "full screen")}; choose another key.");
                return;
            }
            // A gamepad's button binds the action's button, a key its key: each keeps the other.
            var before = Settings.BindingsOf(key);
            var had = before.ActionOf(key);
            Waiting = null;
            EventSystem.KeyCapture = false;
            if (key.IsPad()) Settings.PadBindings = before.With(action, key);
            else Settings.KeyBindings = before.With(action, key);
            SetNotice(had is { } other && other != action
                ? $"{KeyNames.Label(key)} moved here from {ActionName(other)}, which now has {KeyNames.Label(before[action])}."
                : "");
            Refresh();
            return;
        }
    }

    protected override void OnEnable()
    {
        if (soundDevice != null) soundDevice.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (soundDevice != null) soundDevice.Changed -= Refresh;
        if (Waiting != null) EndCapture();
    }

    private void SetNotice(string text)
    {
        if (notice != null) notice.Text = text;
    }

    /// <summary>How the settings name an action.</summary>
    public static string ActionName(BoundAction action) => action switch
    {
        BoundAction.Lane0 or BoundAction.Lane0Alt => "the left lane",
        BoundAction.Lane1 or BoundAction.Lane1Alt => "the down lane",
        BoundAction.Lane2 or BoundAction.Lane2Alt => "the up lane",
        BoundAction.Lane3 or BoundAction.Lane3Alt => "the right lane",
        BoundAction.Pause => "pause",
        BoundAction.Retry => "retry",
        _ => "back",
    };

    /// <summary>
    /// The caption of a key button: the key, then the gamepad's button; while it waits, only a mark, and the
    /// row's label asks for the key in full (<see cref="RowPrompt"/>).
    /// </summary>
    public string KeyCaption(BoundAction action) => Waiting == action
        ? WaitingMark
        : $"{KeyNames.Label(Settings.KeyBindings[action])} · {KeyNames.Label(Settings.PadBindings[action])[4..]}";

    /// <summary>The label of a key row: the prompt, large, while one of its keys waits; its name otherwise.</summary>
    public string RowPrompt(string name, BoundAction[] actions) => Waiting is { } w && Array.IndexOf(actions, w) >= 0 ? WaitingText : name;

    // ---- how values read ----

    public static string Percent(int value) => $"{value} %";

    /// <summary>"+5 ms", "0 ms", "−12 ms".</summary>
    public static string Milliseconds(int value) => value > 0 ? $"+{value} ms" : value < 0 ? $"−{-value} ms" : "0 ms";

    public static string ScrollText(int tenths) => tenths == 0 ? "Chart's speed" : $"{tenths / 10}.{tenths % 10}×";

    /// <summary>The next scroll speed: the chart's speed, then 0.5× to 2.0× by tenths, and round again.</summary>
    public static int StepScroll(int tenths, int direction)
    {
        // The chart's speed sits between 2.0× and 0.5× on the dial.
        int index = tenths == 0 ? 0 : tenths - GameSettings.MinScrollTenths + 1;
        int count = GameSettings.MaxScrollTenths - GameSettings.MinScrollTenths + 2;
        index = ((index + direction) % count + count) % count;
        return index == 0 ? 0 : index - 1 + GameSettings.MinScrollTenths;
    }

    /// <summary>A constant scroll reads both ways: the time on screen and the lanes' lengths it makes a second.</summary>
    public static string ScrollTimeText(int ms) => ms == 0
        ? "Off"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{ms} ms · {1000.0 / ms:0.00} lanes/s");

    /// <summary>The next constant scroll: off, then 300 ms to 3000 ms by 50, and round again.</summary>
    public static int StepScrollTime(int ms, int direction)
    {
        int count = (GameSettings.MaxScrollTimeMs - GameSettings.MinScrollTimeMs) / GameSettings.ScrollTimeStepMs + 2;
        int index = ms == 0 ? 0 : (ms - GameSettings.MinScrollTimeMs) / GameSettings.ScrollTimeStepMs + 1;
        index = ((index + direction) % count + count) % count;
        return index == 0 ? 0 : GameSettings.MinScrollTimeMs + (index - 1) * GameSettings.ScrollTimeStepMs;
    }

    public static string PlaceText(JudgementPlace place) => place switch
    {
        JudgementPlace.AtLine => "At the line",
        JudgementPlace.Off => "Off",
        _ => "Above the lanes",
    };

    /// <summary>The next place of the judgement words: above the lanes, at the line, off, and round again.</summary>
    public static JudgementPlace StepPlace(JudgementPlace place, int direction) =>
        (JudgementPlace)((((int)place + direction) % 3 + 3) % 3);

    public static string HintText(LaneHint hint) => hint == LaneHint.ColourOnly ? "Colour only" : "Shape and colour";
}
