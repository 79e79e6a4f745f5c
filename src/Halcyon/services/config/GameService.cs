// Names follow the service start-up's own vocabulary.
#pragma warning disable IDE1006

using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Halcyon.Services;
using Halcyon.Utilities;

/// <summary>Readiness of the analytics service's own dependencies.</summary>
public enum VerifyServices { Verifying = 0, Done = 1, Error = 2 }

/// <summary>
/// Starts the analytics and remote configuration: checks on a worker that the analytics service can
/// work, polls that answer once a frame, then sets up remote configuration, fetches it, enables the
/// analytics and sets their user properties. Nothing waits for it.
/// </summary>
[Singleton("GameService", true)]
public sealed class GameService : Singleton<GameService>
{
    private volatile int servicesReady = (int)VerifyServices.Verifying;

    public bool ServicesInitialized;
    public bool IsLoadRemoteConfigSucces;

    /// <summary>The clock of the "last_login" day; tests set a fixed one.</summary>
    public IWallClock clock = SystemWallClock.Instance;

    public VerifyServices ServicesReady => (VerifyServices)servicesReady;

    public override void OnAwake()
    {
        // Made with the loading scene, it goes on through the scene changes.
        if (!isDestroy) Engine.Core.GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => InitData();

    private float sinceUploadCheck;

    /// <summary>Once a second the analytics upload looks for an endpoint and for events that wait.</summary>
    protected override void Update()
    {
        sinceUploadCheck += Engine.Core.Time.UnscaledDeltaTime;
        if (sinceUploadCheck < 1f || !ServicesInitialized) return;
        sinceUploadCheck = 0;
        AnalyticsUploader.Current?.Tick(AnalyticsUploader.RemoteEndpoint());
    }

    public void InitData()
    {
        try
        {
            var folder = AnalyticsLog.Current?.Folder ?? throw new InvalidOperationException("the analytics service is not installed");
            // The answer comes on a worker, which only sets the flag that the routine below polls.
            Task.Run(() =>
            {
                if (AnalyticsLog.CheckDependencies(folder, out var problem))
                    servicesReady = (int)VerifyServices.Done;
                else
                {
                    servicesReady = (int)VerifyServices.Error;
                    Log.Error($"Analytics are not ready: their folder {folder} cannot be written ({problem}).");
                }
            });
        }
        catch (InvalidOperationException e)
        {
            servicesReady = (int)VerifyServices.Error;
            Log.Error("Analytics are not ready: " + e.Message);
        }
        StartRoutine(InitServices());
    }

    private IEnumerator InitServices()
    {
        while (ServicesReady == VerifyServices.Verifying) yield return null;
        if (ServicesReady == VerifyServices.Done) InitializeServices();
    }

    /// <summary>The "last_login" property: the local day of the year, 1 to 366.</summary>
    public static string LastLogin(DateTime localNow) => localNow.DayOfYear.ToString(CultureInfo.InvariantCulture);

    public void InitializeServices()
    {
        try
        {
            ServicesInitialized = true;
            LumenRemoteConfig.RemoteConfigServiceInit();
            _ = LumenRemoteConfig.FetchData();
            var log = AnalyticsLog.Current ?? throw new InvalidOperationException("the analytics service is not installed");
            log.SetCollectionEnabled(true);
            Analytics.SetUserProperty("last_login", LastLogin(clock.Now));
            Analytics.SetUserProperty("app_version", LumenConfig.versionCode.ToString(CultureInfo.InvariantCulture));
            log.SessionTimeout = TimeSpan.FromMinutes(30);
            _ = AnalyticsRevenueAds.Init();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error("Services could not be started: " + e);
            ServicesInitialized = false;
            IsLoadRemoteConfigSucces = true;
        }
    }
}
