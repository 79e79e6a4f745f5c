using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Halcyon;

/// <summary>
/// Carries the player's settings to the engine as they change: the sound faders, the window's full
/// screen (and F11's toggling back into the setting) and the back key. M mutes and unmutes anywhere.
/// Lives in the main scene, which lasts as long as the game.
/// </summary>
public sealed class SettingsBridge : Component
{
    public GameSettings? settings;

    protected override void OnEnable()
    {
        if (settings == null) return;
        settings.Changed += OnChanged;
        WindowMode.Changed += OnWindowMode;
        SoundMix.Apply(settings);
        WindowMode.FullScreen = settings.FullScreen;
        EventSystem.BackKey = settings.KeyBindings[BoundAction.Back];
        EventSystem.BackButton = settings.PadBindings[BoundAction.Back];
    }

    protected override void OnDisable()
    {
        if (settings == null) return;
        settings.Changed -= OnChanged;
        WindowMode.Changed -= OnWindowMode;
    }

    protected override void Update()
    {
        if (settings != null && InputState.GetKeyDown(Key.M) && !EventSystem.KeyCapture) settings.Muted = !settings.Muted;
    }

    private void OnChanged(string key)
    {
        var s = settings!;
        switch (key)
        {
            case GameSettings.Keys.MusicVolume or GameSettings.Keys.VoiceVolume or GameSettings.Keys.EffectsVolume or GameSettings.Keys.Muted:
                SoundMix.Apply(s);
                break;
            case GameSettings.Keys.FullScreen:
                WindowMode.FullScreen = s.FullScreen;
                break;
            case GameSettings.Keys.KeyBindings:
                EventSystem.BackKey = s.KeyBindings[BoundAction.Back];
                break;
            case GameSettings.Keys.PadBindings:
                EventSystem.BackButton = s.PadBindings[BoundAction.Back];
                break;
        }
    }

    private void OnWindowMode(bool fullScreen) => settings!.FullScreen = fullScreen;
}

/// <summary>
/// Binds the keys of one or more actions to the element it sits on (a lane button, the pause button),
/// following the player's key bindings as they change.
/// </summary>
public sealed class BoundKeys : Component
{
    private BoundAction[] actions = Array.Empty<BoundAction>();
    private Key[] fixedKeys = Array.Empty<Key>();
    private KeyPointerBinding? binding;

    /// <summary>The actions whose keys press this element.</summary>
    public IReadOnlyList<BoundAction> Actions => actions;

    public BoundKeys Bind(params BoundAction[] bound)
    {
        actions = (BoundAction[])bound.Clone();
        if (binding != null) Rebind();
        return this;
    }

    /// <summary>
    /// Keys of the game's own that press the element too (the key above Tab retries), each only while the
    /// player has not given it to an action.
    /// </summary>
    public BoundKeys Also(params Key[] keys)
    {
        fixedKeys = (Key[])keys.Clone();
        if (binding != null) Rebind();
        return this;
    }
    private GameSettings? listening;

    protected override void OnEnable()
    {
        binding ??= GameObject.GetComponent<KeyPointerBinding>() ?? GameObject.AddComponent<KeyPointerBinding>();
        listening = GameServices.Settings;
        if (listening != null) listening.Changed += OnChanged;
        Rebind();
    }

    protected override void OnDisable()
    {
        if (listening != null) listening.Changed -= OnChanged;
        listening = null;
    }

    private void OnChanged(string key)
    {
        if (key is GameSettings.Keys.KeyBindings or GameSettings.Keys.PadBindings) Rebind();
    }

    private void Rebind()
    {
        var bindings = GameServices.Settings?.KeyBindings ?? KeyBindings.Defaults;
        var pad = GameServices.Settings?.PadBindings ?? KeyBindings.PadDefaults;
        var keys = actions.Select(a => bindings[a]).Concat(actions.Select(a => pad[a]))
            .Concat(fixedKeys.Where(k => bindings.ActionOf(k) == null));
        binding!.Bind(keys.ToArray());
    }
}
