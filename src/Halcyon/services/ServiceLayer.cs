using Engine.Core;
using Halcyon.Services;
using LumenTeam.Sdk.Services.Ads;
using LumenTeam.Sdk.Services.Manager;

namespace Halcyon;

/// <summary>
/// Brings up the service layer's process-wide parts before the first scene: the analytics log of the
/// data folder and the remote-configuration service of the chosen source. The components (ad network,
/// ad manager, service start-up, notifications) are built with the scenes and find these here.
/// </summary>
public static class ServiceLayer
{
    /// <summary>Folder of the analytics event files inside the data folder.</summary>
    public const string AnalyticsFolder = "analytics";

    /// <summary>
    /// Forgets the previous world's services and installs fresh ones for <see cref="GameServices.DataDir"/>
    /// and its open store; <paramref name="remoteConfig"/> is the --remote-config option (a path or an http(s) address).
    /// </summary>
    public static void Install(string? remoteConfig)
    {
        ResetAll();
        var store = GameServices.Store ?? throw new InvalidOperationException("The save store is not open.");
        AnalyticsLog.Current = new AnalyticsLog(Path.Combine(GameServices.DataDir, AnalyticsFolder), store);
        LumenRemoteConfig.Service = new RemoteConfigService(store, RemoteConfigSource.Resolve(remoteConfig, GameServices.DataDir));
    }

    /// <summary>Closes the analytics file and forgets every static of the layer (a new game world in the same process).</summary>
    public static void ResetAll()
    {
        AnalyticsLog.Current?.Dispose();
        AnalyticsLog.Current = null;
        LumenRemoteConfig.Service = null;
        LumenRemoteConfig.ResetAll();
        SdkManager.ResetAll();
        AppOpenAdManager.ResetAll();
        HalcyonAdManager.ResetAll();
        PromotionNavigation.ResetAll();
        AppPause.Set(HouseAdNetwork.PauseReason, false);
    }
}
