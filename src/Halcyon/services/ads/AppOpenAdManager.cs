// Names follow the ad layer's own vocabulary.
#pragma warning disable IDE1006

using Engine.Diagnostics;
using Halcyon.Services;

namespace LumenTeam.Sdk.Services.Ads;

/// <summary>
/// The app-open ad: loads one from three units in turn, shows the first one loaded in a run at once and
/// later ones when the app comes back from the background (unless a full-screen ad just closed).
/// </summary>
public sealed class AppOpenAdManager
{
    private static readonly Engine.Core.PerWorld<AppOpenAdManager> slot = new();

    public const string AD_UNIT_ID_1 = "halcyon-app-open/0000000000000000000001";
    public const string AD_UNIT_ID_2 = "halcyon-app-open/0000000000000000000002";
    public const string AD_UNIT_ID_3 = "halcyon-app-open/0000000000000000000003";
    public const string Placement = "app_open";

    private static AppOpenAdManager? instance { get => slot.Value; set => slot.Value = value; }
    private readonly HashSet<HouseAdUnit> subscribed = new();
    private HouseAdUnit? ad;
    private bool isShowingAd;
    private int numberRequest;
    private bool isFirtShow;

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    public bool IsAdAvailable => ad != null;
    public bool IsShowAds { get; set; } = true;
    public bool IsShowingAd => isShowingAd;
    /// <summary>Index of the unit to load next; 3 or more: loading has stopped.</summary>
    public int NumberRequest => numberRequest;

    public void LoadAd()
    {
        switch (numberRequest)
        {
            case 0: LoadAd(AD_UNIT_ID_1); break;
            case 1: LoadAd(AD_UNIT_ID_2); break;
            case 2: LoadAd(AD_UNIT_ID_3); break;
        }
    }

    public void LoadAd(string id)
    {
        var network = HouseAdNetwork.Instance;
        if (network == null)
        {
            Log.Warning("App-open ad: the ad network is not running.");
            return;
        }
        var unit = network.Unit(id, HouseAdFormat.AppOpen);
        if (subscribed.Add(unit))
        {
            unit.Loaded += OnLoaded;
            unit.LoadFailed += OnLoadFailed;
            unit.Displayed += HandleAdDidPresentFullScreenContent;
            unit.Displayed += HandleAdDidRecordImpression;
            unit.DisplayFailed += HandleAdFailedToPresentFullScreenContent;
            unit.Hidden += HandleAdDidDismissFullScreenContent;
            unit.RevenuePaid += HandlePaidEvent;
        }
        unit.Load();
    }

    private void OnLoaded(HouseAdUnit unit)
    {
        ad = unit;
        // The first ad of a run is shown as soon as it arrives.
        if (!isFirtShow) ShowAdIfAvailable();
    }

    private void OnLoadFailed(HouseAdUnit unit, HouseAdError error)
    {
        Log.Info($"Failed to load the ad. (reason: {error})");
        numberRequest += 1;
        LoadAd();
    }

    public void ShowAdIfAvailable()
    {
        if (ad == null || isShowingAd) return;
        isFirtShow = true;
        ad.Show(Placement);
    }

    public void HandleAdDidDismissFullScreenContent(HouseAdInfo info)
    {
        Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        numberRequest = 0;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(HouseAdInfo info, HouseAdError error)
    {
        Log.Info($"Failed to present the ad (reason: {error})");
        ad = null;
        numberRequest = 0;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent(HouseAdInfo info)
    {
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression(HouseAdInfo info) => Log.Info("Recorded ad impression");

    public void HandlePaidEvent(HouseAdInfo info) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", "USD", info.Revenue));

    /// <summary>Forgets the shared instance (a new game world in the same process).</summary>
    internal static void ResetAll() => instance = null;
}
