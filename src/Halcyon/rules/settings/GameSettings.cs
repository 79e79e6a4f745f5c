using Engine.Diagnostics;
using Engine.Input;
using Engine.Storage;
using Halcyon.PlayerData;
using Halcyon.Utilities;

namespace Halcyon;

/// <summary>How lane notes tell their lane: by arrow shape and colour, or by colour alone.</summary>
public enum LaneHint
{
    ShapeAndColour = 0,
    ColourOnly = 1,
}

/// <summary>
/// The player's settings in one typed object: read from the save store when it is made, kept in memory,
/// each change written through to the store at once and announced by <see cref="Changed"/> with the
/// setting's stored key. Screens read it and listen; nothing else keeps a copy. Main thread only.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Stored keys of the settings that are not the player data's own.</summary>
    public static class Keys
    {
        public const string Multisampling = "Setting_Multisampling";
        public const string MusicVolume = "Setting_MusicVolume";
        public const string VoiceVolume = "Setting_VoiceVolume";
        public const string EffectsVolume = "Setting_EffectsVolume";
        public const string Muted = "Setting_Muted";
        public const string AudioOffset = "Setting_AudioOffsetMs";
        public const string VisualOffset = "Setting_VisualOffsetMs";
        public const string ScrollSpeed = "Setting_ScrollSpeed";
        public const string KeyBindings = "Setting_KeyBindings";
        public const string PadBindings = "Setting_PadBindings";
        public const string LaneHints = "Setting_LaneHints";
        public const string ReducedMotion = "Setting_ReducedMotion";
        public const string FullScreen = "Setting_FullScreen";
        public const string PauseWhenAway = "Setting_PauseWhenAway";
        public const string WindowPlacement = "Setting_WindowPlacement";
        public const string SdkSandboxServer = "Setting_SdkSandboxServer";
        public const string SdkProductionServer = "Setting_SdkProductionServer";
        public const string AnalyticsServer = "Setting_AnalyticsServer";
    }

    /// <summary>Base addresses of the SDK layer's two servers; the game sends them nothing, so they point nowhere by default.</summary>
    public const string DefaultSdkSandboxServer = "http://sdk-sandbox.halcyon.invalid/";
    public const string DefaultSdkProductionServer = "http://sdk.halcyon.invalid/";

    public const int MaxAudioOffsetMs = 300;
    public const int MaxVisualOffsetMs = 100;
    /// <summary>Scroll speed in tenths of the chart's own: 0 is the chart's speed, else 5 (0.5×) to 20 (2.0×).</summary>
    public const int MinScrollTenths = 5, MaxScrollTenths = 20;

    private readonly IKeyValueStore store;
    private bool vibration, sound, music, multisampling, muted, reducedMotion, fullScreen, pauseWhenAway;
    private int musicVolume, voiceVolume, effectsVolume, audioOffset, visualOffset, scrollTenths, laneHints;
    private KeyBindings keyBindings, padBindings;
    private Engine.Hosting.WindowPlacement? windowPlacement;
    private string sdkSandboxServer, sdkProductionServer, analyticsServer;

    public GameSettings(IKeyValueStore store)
    {
        this.store = store;
        // On only when the stored number is exactly 1, as the player data has always read them.
        vibration = store.GetInt(PlayerDataKey.VIBRATION, 1) == 1;
        sound = store.GetInt(Helper.SoundSetting, 1) == 1;
        music = store.GetInt(Helper.MusicSetting, 1) == 1;
        multisampling = store.GetInt(Keys.Multisampling, 0) == 1;
        muted = store.GetInt(Keys.Muted, 0) == 1;
        reducedMotion = store.GetInt(Keys.ReducedMotion, 0) == 1;
        fullScreen = store.GetInt(Keys.FullScreen, 0) == 1;
        pauseWhenAway = store.GetInt(Keys.PauseWhenAway, 1) == 1;
        windowPlacement = Engine.Hosting.WindowPlacement.Parse(store.GetString(Keys.WindowPlacement, ""));
        musicVolume = Math.Clamp(store.GetInt(Keys.MusicVolume, 100), 0, 100);
        voiceVolume = Math.Clamp(store.GetInt(Keys.VoiceVolume, 100), 0, 100);
        effectsVolume = Math.Clamp(store.GetInt(Keys.EffectsVolume, 100), 0, 100);
        audioOffset = Math.Clamp(store.GetInt(Keys.AudioOffset, 0), -MaxAudioOffsetMs, MaxAudioOffsetMs);
        visualOffset = Math.Clamp(store.GetInt(Keys.VisualOffset, 0), -MaxVisualOffsetMs, MaxVisualOffsetMs);
        scrollTenths = CleanScroll(store.GetInt(Keys.ScrollSpeed, 0));
        laneHints = store.GetInt(Keys.LaneHints, 0) == 1 ? 1 : 0;
        var keysText = store.GetString(Keys.KeyBindings, "");
        keyBindings = keysText.Length == 0 ? KeyBindings.Defaults : KeyBindings.Parse(keysText) ?? BadBindings(keysText);
        var padText = store.GetString(Keys.PadBindings, "");
        padBindings = padText.Length == 0 ? KeyBindings.PadDefaults : KeyBindings.Parse(padText, pad: true) ?? BadPadBindings(padText);
        sdkSandboxServer = store.GetString(Keys.SdkSandboxServer, DefaultSdkSandboxServer);
        sdkProductionServer = store.GetString(Keys.SdkProductionServer, DefaultSdkProductionServer);
        analyticsServer = store.GetString(Keys.AnalyticsServer, "");
    }

    private static KeyBindings BadPadBindings(string text)
    {
        Log.Warning($"Settings: the stored gamepad buttons \"{text}\" are not a full set of distinct buttons; the default buttons are used.");
        return KeyBindings.PadDefaults;
    }

    private static KeyBindings BadBindings(string text)
    {
        Log.Warning($"Settings: the stored key bindings \"{text}\" are not a full set of distinct keys; the default keys are used.");
        return KeyBindings.Defaults;
    }

    /// <summary>Raised after a setting changed, with its stored key.</summary>
    public event Action<string>? Changed;

    public bool Vibration { get => vibration; set => SetFlag(ref vibration, value, PlayerDataKey.VIBRATION); }
    public bool Sound { get => sound; set => SetFlag(ref sound, value, Helper.SoundSetting); }
    public bool Music { get => music; set => SetFlag(ref music, value, Helper.MusicSetting); }
    /// <summary>4× multisampling of the window; off by default (everything drawn is pre-rasterised), read when the window opens.</summary>
    public bool Multisampling { get => multisampling; set => SetFlag(ref multisampling, value, Keys.Multisampling); }

    /// <summary>Volume of the music (lobby, end screens, a song's instrumental), 0 to 100 %.</summary>
    public int MusicVolume { get => musicVolume; set => SetNumber(ref musicVolume, Math.Clamp(value, 0, 100), Keys.MusicVolume); }
    /// <summary>Volume of a song's singing, 0 to 100 %.</summary>
    public int VoiceVolume { get => voiceVolume; set => SetNumber(ref voiceVolume, Math.Clamp(value, 0, 100), Keys.VoiceVolume); }
    /// <summary>Volume of the sound effects (buttons, count-in, coins), 0 to 100 %.</summary>
    public int EffectsVolume { get => effectsVolume; set => SetNumber(ref effectsVolume, Math.Clamp(value, 0, 100), Keys.EffectsVolume); }
    /// <summary>Everything silent (M); the volumes are kept for when it ends.</summary>
    public bool Muted { get => muted; set => SetFlag(ref muted, value, Keys.Muted); }

    /// <summary>
    /// Milliseconds by which the player hears (and so presses) later than the music is mixed: notes reach
    /// the line, and are judged, that much later. −300 to +300.
    /// </summary>
    public int AudioOffsetMs
    {
        get => audioOffset;
        set => SetNumber(ref audioOffset, Math.Clamp(value, -MaxAudioOffsetMs, MaxAudioOffsetMs), Keys.AudioOffset);
    }

    /// <summary>Milliseconds by which the display shows pictures late: notes are drawn that much ahead; judgement is untouched. −100 to +100.</summary>
    public int VisualOffsetMs
    {
        get => visualOffset;
        set => SetNumber(ref visualOffset, Math.Clamp(value, -MaxVisualOffsetMs, MaxVisualOffsetMs), Keys.VisualOffset);
    }

    /// <summary>0 for the chart's own speed, else tenths of it (5 to 20).</summary>
    public int ScrollSpeedTenths { get => scrollTenths; set => SetNumber(ref scrollTenths, CleanScroll(value), Keys.ScrollSpeed); }

    /// <summary>The factor on the chart's note speed (1 for the chart's own).</summary>
    public float ScrollFactor => scrollTenths == 0 ? 1f : scrollTenths / 10f;

    public KeyBindings KeyBindings { get => keyBindings; set => SetBindings(ref keyBindings, value, Keys.KeyBindings); }

    /// <summary>The gamepad's buttons for the same actions (<see cref="KeyBindings.PadDefaults"/> until the player changes one).</summary>
    public KeyBindings PadBindings { get => padBindings; set => SetBindings(ref padBindings, value, Keys.PadBindings); }

    /// <summary>The keyboard's bindings or the gamepad's, whichever <paramref name="key"/> belongs to.</summary>
    public KeyBindings BindingsOf(Key key) => key.IsPad() ? padBindings : keyBindings;

    private void SetBindings(ref KeyBindings field, KeyBindings value, string key)
    {
        store.SetString(key, value.Encode());
        if (field.Equals(value)) return;
        field = value;
        Changed?.Invoke(key);
    }

    public LaneHint LaneHints { get => (LaneHint)laneHints; set => SetNumber(ref laneHints, value == LaneHint.ColourOnly ? 1 : 0, Keys.LaneHints); }

    /// <summary>No shaking elements and calmer backgrounds.</summary>
    public bool ReducedMotion { get => reducedMotion; set => SetFlag(ref reducedMotion, value, Keys.ReducedMotion); }

    /// <summary>The window fills the screen (F11), remembered across starts.</summary>
    public bool FullScreen { get => fullScreen; set => SetFlag(ref fullScreen, value, Keys.FullScreen); }

    /// <summary>A song pauses when the window loses its focus or is minimised (on unless the player turns it off).</summary>
    public bool PauseWhenAway { get => pauseWhenAway; set => SetFlag(ref pauseWhenAway, value, Keys.PauseWhenAway); }
    /// <summary>Where the window stood and how large it was when the game last left (not in full screen); null before the first.</summary>
    public Engine.Hosting.WindowPlacement? WindowPlacement
    {
        get => windowPlacement;
        set
        {
            store.SetString(Keys.WindowPlacement, value?.Encode() ?? "");
            if (windowPlacement == value) return;
            windowPlacement = value;
            Changed?.Invoke(Keys.WindowPlacement);
        }
    }

    private static int CleanScroll(int tenths) => tenths == 0 ? 0 : Math.Clamp(tenths, MinScrollTenths, MaxScrollTenths);

    public string SdkSandboxServer { get => sdkSandboxServer; set => SetText(ref sdkSandboxServer, value, Keys.SdkSandboxServer); }
    public string SdkProductionServer { get => sdkProductionServer; set => SetText(ref sdkProductionServer, value, Keys.SdkProductionServer); }
    /// <summary>Scheme, host and port of the game's own analytics server for single impression posts; empty: none.</summary>
    public string AnalyticsServer { get => analyticsServer; set => SetText(ref analyticsServer, value, Keys.AnalyticsServer); }

    private void SetText(ref string field, string value, string key)
    {
        store.SetString(key, value);
        if (field == value) return;
        field = value;
        Changed?.Invoke(key);
    }

    private void SetFlag(ref bool field, bool value, string key)
    {
        // The store is written even when the value is unchanged: a stored 2 ("off") becomes a clean 0.
        store.SetInt(key, value ? 1 : 0);
        if (field == value) return;
        field = value;
        Changed?.Invoke(key);
    }

    private void SetNumber(ref int field, int value, string key)
    {
        store.SetInt(key, value);
        if (field == value) return;
        field = value;
        Changed?.Invoke(key);
    }
}
