// Field names follow the service layer's own vocabulary.
#pragma warning disable IDE1006

using LumenTeam.Sdk.Services.Interfaces;

namespace LumenTeam.Sdk.Services.Manager;

/// <summary>Kinds of service the registry knows.</summary>
public enum ServiceType
{
    SDK_MANAGER = 0,
    ADVERTISEMENT = 1,
    BUBBLE_ADVERTISEMENT = 2,
    MORE_GAME = 3,
    AUTHENTICATION = 4,
    LEADERBOARD = 5,
    PAYMENT = 6,
    REMOTE_DATA = 7,
    PLAYER_DATA = 8,
    TRACKING = 9,
    LOCATION = 10,
}

/// <summary>Return codes of the SDK server.</summary>
public static class SdkReturnCode
{
    public const int SUCCESS = 0;
}

/// <summary>The SDK server's reply envelope: a code and the payload.</summary>
public sealed class ServerResponse<T>
{
    public int code;
    public T? data;

    public bool IsSuccess() => code == SdkReturnCode.SUCCESS;
}

/// <summary>
/// Addresses and header names of the SDK server. The game sends it nothing; the two addresses are
/// settings (<see cref="Halcyon.GameSettings"/>), read here when asked for.
/// </summary>
public static class SdkManagerConstants
{
    public static string SERVER_SANDBOX_URL => Halcyon.GameServices.Settings?.SdkSandboxServer ?? Halcyon.GameSettings.DefaultSdkSandboxServer;
    public static string SERVER_REAL_URL => Halcyon.GameServices.Settings?.SdkProductionServer ?? Halcyon.GameSettings.DefaultSdkProductionServer;

    public const string HEADER_CLIENT_KEY = "X-Client-Key";
    public const string HEADER_SECRET_KEY = "X-Secret-Key";
    public const string HEADER_DEVICE_ID = "X-Device-Id";
    public const string HEADER_DEVICE_OS = "X-Device-Os";
    public const string HEADER_AUTH_TOKEN = "X-Auth-Token";
    public const string HEADER_CONTENT_TYPE = "Content-Type";
    public const string JSON_CONTENT_TYPE = "application/json";
}

/// <summary>
/// The registry through which the SDK layer's services find each other: one service per kind, the
/// first registered stays. Only the ad service registers in this game.
/// </summary>
public sealed class SdkManager : IServiceManager
{
    private sealed class WorldState
    {
        public SdkManager? instance;
        public string clientKey = "";
        public bool isSandbox = true;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private static SdkManager? instance { get => W.instance; set => W.instance = value; }
    private static string clientKey { get => W.clientKey; set => W.clientKey = value; }
    private static bool isSandbox { get => W.isSandbox; set => W.isSandbox = value; }

    public IAdsManager? AdsManager { get; private set; }
    public IMoreGamesManager? MoreGamesManager { get; private set; }
    public IBubbleAdManager? BubbleAdManager { get; private set; }

    public static SdkManager Instance => instance ??= new SdkManager();

    /// <summary>Stores the client key (when given) and the choice of server.</summary>
    public static void Init(string _clientKey, bool _isSandbox)
    {
        if (!string.IsNullOrEmpty(_clientKey)) clientKey = _clientKey;
        isSandbox = _isSandbox;
    }

    public static bool IsSandbox() => isSandbox;

    /// <summary>The client key given to <see cref="Init"/>, empty until then.</summary>
    public static string ClientKey => clientKey;

    public string GetServerUrl() => isSandbox ? SdkManagerConstants.SERVER_SANDBOX_URL : SdkManagerConstants.SERVER_REAL_URL;

    public void RegisterService(ServiceType serviceType, object? service)
    {
        if (service == null) return;
        switch (serviceType)
        {
            case ServiceType.MORE_GAME when MoreGamesManager == null: MoreGamesManager = service as IMoreGamesManager; break;
            case ServiceType.BUBBLE_ADVERTISEMENT when BubbleAdManager == null: BubbleAdManager = service as IBubbleAdManager; break;
            case ServiceType.ADVERTISEMENT when AdsManager == null: AdsManager = service as IAdsManager; break;
        }
    }

    public void UnregisterService(ServiceType serviceType, object? service)
    {
        if (service == null) return;
        switch (serviceType)
        {
            case ServiceType.MORE_GAME when ReferenceEquals(MoreGamesManager, service): MoreGamesManager = null; break;
            case ServiceType.BUBBLE_ADVERTISEMENT when ReferenceEquals(BubbleAdManager, service): BubbleAdManager = null; break;
            case ServiceType.ADVERTISEMENT when ReferenceEquals(AdsManager, service): AdsManager = null; break;
        }
    }

    /// <summary>Forgets the registry and the server choice (a new game world in the same process).</summary>
    internal static void ResetAll()
    {
        instance = null;
        clientKey = "";
        isSandbox = true;
    }
}
