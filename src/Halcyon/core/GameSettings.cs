using Engine.Storage;
using Halcyon.PlayerData;
using Halcyon.Utilities;

namespace Halcyon;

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
        public const string SdkSandboxServer = "Setting_SdkSandboxServer";
        public const string SdkProductionServer = "Setting_SdkProductionServer";
        public const string AnalyticsServer = "Setting_AnalyticsServer";
    }

    /// <summary>Base addresses of the SDK layer's two servers; the game sends them nothing, so they point nowhere by default.</summary>
    public const string DefaultSdkSandboxServer = "http://sdk-sandbox.halcyon.invalid/";
    public const string DefaultSdkProductionServer = "http://sdk.halcyon.invalid/";

    private readonly IKeyValueStore store;
    private bool vibration, sound, music, multisampling;
    private string sdkSandboxServer, sdkProductionServer, analyticsServer;

    public GameSettings(IKeyValueStore store)
    {
        this.store = store;
        // On only when the stored number is exactly 1, as the player data has always read them.
        vibration = store.GetInt(PlayerDataKey.VIBRATION, 1) == 1;
        sound = store.GetInt(Helper.SoundSetting, 1) == 1;
        music = store.GetInt(Helper.MusicSetting, 1) == 1;
        multisampling = store.GetInt(Keys.Multisampling, 0) == 1;
        sdkSandboxServer = store.GetString(Keys.SdkSandboxServer, DefaultSdkSandboxServer);
        sdkProductionServer = store.GetString(Keys.SdkProductionServer, DefaultSdkProductionServer);
        analyticsServer = store.GetString(Keys.AnalyticsServer, "");
    }

    /// <summary>Raised after a setting changed, with its stored key.</summary>
    public event Action<string>? Changed;

    public bool Vibration { get => vibration; set => SetFlag(ref vibration, value, PlayerDataKey.VIBRATION); }
    public bool Sound { get => sound; set => SetFlag(ref sound, value, Helper.SoundSetting); }
    public bool Music { get => music; set => SetFlag(ref music, value, Helper.MusicSetting); }
    /// <summary>4× multisampling of the window; off by default (everything drawn is pre-rasterised), read when the window opens.</summary>
    public bool Multisampling { get => multisampling; set => SetFlag(ref multisampling, value, Keys.Multisampling); }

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
}
