using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using LumenTeam.Sdk.Utils;

namespace Halcyon.Services;

/// <summary>Why a load or a show failed.</summary>
public enum HouseAdError { NoFill, InvalidAdUnit, NotInitialized, DisplayFailed }

/// <summary>One shown (or loaded) ad: its unit, format, placement, revenue and what it promotes.</summary>
public sealed record HouseAdInfo(string AdUnitIdentifier, HouseAdFormat Format, string NetworkName, string Placement, double Revenue, Promotion Promotion);

public enum HouseAdState { NotLoaded, Loading, Ready, Showing }

/// <summary>
/// One ad unit of the house network: loads an ad (after the format's load time, filled or not), shows
/// it under a placement and reports every step through its events. Main thread only.
/// </summary>
public sealed class HouseAdUnit
{
    private readonly HouseAdNetwork network;
    private Promotion? promotion;

    internal HouseAdUnit(HouseAdNetwork network, string id, HouseAdFormat format)
    {
        this.network = network;
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public HouseAdFormat Format { get; }
    public HouseAdState State { get; private set; }
    public bool IsReady => State == HouseAdState.Ready;

    public event Action<HouseAdUnit>? Loaded;
    public event Action<HouseAdUnit, HouseAdError>? LoadFailed;
    public event Action<HouseAdInfo, HouseAdError>? DisplayFailed;
    public event Action<HouseAdInfo>? Displayed;
    public event Action<HouseAdInfo>? Clicked;
    public event Action<HouseAdInfo>? Hidden;
    public event Action<HouseAdInfo>? RewardReceived;
    public event Action<HouseAdInfo>? RevenuePaid;

    /// <summary>Asks for an ad; nothing when one is already loading, ready or on screen.</summary>
    public void Load()
    {
        if (State != HouseAdState.NotLoaded) return;
        State = HouseAdState.Loading;
        network.StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        var settings = network.SettingsFor(Format);
        yield return new WaitForSecondsRealtime(settings.LoadSeconds);
        HouseAdError? error = !network.IsInitialized ? HouseAdError.NotInitialized
            : !HouseAdNetwork.IsValidUnit(Id) ? HouseAdError.InvalidAdUnit
            : network.Roll() < settings.Fill ? null : HouseAdError.NoFill;
        if (error is { } failed)
        {
            State = HouseAdState.NotLoaded;
            LoadFailed?.Invoke(this, failed);
            yield break;
        }
        promotion = PromotionCatalogue.Draw(network.random);
        State = HouseAdState.Ready;
        Loaded?.Invoke(this);
    }

    /// <summary>Shows the loaded ad under <paramref name="placement"/>; false when none is ready.</summary>
    public bool Show(string placement)
    {
        if (State != HouseAdState.Ready || promotion == null) return false;
        // Loaded before the game's pictures were ready (a first start draws them), it would show a blank: drawn again now.
        if (promotion.Art == null) promotion = PromotionCatalogue.Draw(network.random);
        var settings = network.SettingsFor(Format);
        var info = new HouseAdInfo(Id, Format, HouseAdNetwork.NetworkName, placement, settings.RevenuePerImpression, promotion);
        promotion = null;
        if (network.Roll() < settings.Failure)
        {
            State = HouseAdState.NotLoaded;
            DisplayFailed?.Invoke(info, HouseAdError.DisplayFailed);
            return true;
        }
        State = HouseAdState.Showing;
        network.Present(this, info);
        return true;
    }

    // The view reports what the player does with the ad.
    internal void OnDisplayed(HouseAdInfo info)
    {
        Displayed?.Invoke(info);
        RevenuePaid?.Invoke(info);
    }

    internal void OnClicked(HouseAdInfo info) => Clicked?.Invoke(info);

    internal void OnRewarded(HouseAdInfo info) => RewardReceived?.Invoke(info);

    internal void OnHidden(HouseAdInfo info)
    {
        State = HouseAdState.NotLoaded;
        Hidden?.Invoke(info);
    }

    /// <summary>A banner's next impression: the shown view stays and promotes something else.</summary>
    internal HouseAdInfo Refresh(HouseAdInfo shown)
    {
        var next = shown with { Promotion = PromotionCatalogue.Draw(network.random), Revenue = network.SettingsFor(Format).RevenuePerImpression };
        Loaded?.Invoke(this);
        return next;
    }
}

/// <summary>
/// The game's own ad network, in the place of an ad SDK: it serves the game's promotions in every
/// format (an interstitial card, a five-second rewarded video, a banner, an app-open card), with the
/// load time, fill, failures and revenue that the remote configuration sets. Full-screen ads stand in
/// front of the game the way a phone's ad does: the app hears that it was paused and, when the ad
/// closes, resumed. Lives for the whole run.
/// </summary>
public sealed class HouseAdNetwork : Component
{
    private sealed class WorldState
    {
        public HouseAdNetwork? Instance;
        public IHouseAdSettings? SettingsOverride;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public const string NetworkName = "Halcyon House";
    /// <summary>Ad units of this network are named so; anything else is not a unit of it.</summary>
    public const string UnitPrefix = "halcyon-";
    /// <summary>The pause reason of a full-screen ad in front of the game.</summary>
    public const string PauseReason = "ad";
    public const float InitSeconds = 0.25f;

    private readonly Dictionary<string, HouseAdUnit> units = new(StringComparer.Ordinal);
    private readonly List<Action> onInitialized = new();
    private bool initializing;

    public static HouseAdNetwork? Instance { get => W.Instance; private set => W.Instance = value; }

    /// <summary>Settings for every network of this run in place of the remote configuration's (tests set it).</summary>
    public static IHouseAdSettings? SettingsOverride { get => W.SettingsOverride; set => W.SettingsOverride = value; }

    /// <summary>Drawn for fill, failures and promotions; tests give a seeded one.</summary>
    public Random random = new();

    public bool IsInitialized { get; private set; }
    /// <summary>The country of the network's configuration: the device's region.</summary>
    public string CountryCode { get; private set; } = "";
    public string UserId { get; set; } = "";
    /// <summary>The full-screen ad on screen, if any.</summary>
    public HouseAdView? FullScreen { get; internal set; }
    /// <summary>The banner on screen, if any.</summary>
    public HouseAdView? Banner { get; internal set; }

    public bool IsShowingFullScreen => FullScreen != null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        AppPause.Set(PauseReason, false);
    }

    public HouseAdFormatSettings SettingsFor(HouseAdFormat format) => (SettingsOverride ?? RemoteHouseAdSettings.Instance).For(format);

    public float BannerRefreshSeconds => (SettingsOverride ?? RemoteHouseAdSettings.Instance).BannerRefreshSeconds;

    internal double Roll() => random.NextDouble();

    public static bool IsValidUnit(string id) => id.StartsWith(UnitPrefix, StringComparison.Ordinal);

    /// <summary>Starts the network; <paramref name="done"/> is called when it is ready (at once when it already is).</summary>
    public void Initialize(Action? done)
    {
        if (IsInitialized)
        {
            done?.Invoke();
            return;
        }
        if (done != null) onInitialized.Add(done);
        if (initializing) return;
        initializing = true;
        StartRoutine(InitRoutine());
    }

    private IEnumerator InitRoutine()
    {
        yield return new WaitForSecondsRealtime(InitSeconds);
        // The network's configuration is the remote one: it starts once the first fetch has settled
        // (which its own time-out bounds), so the first ads already follow the fetched values.
        while (!RemoteValuesSettled()) yield return null;
        var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        CountryCode = region.Length == 2 && region != "IV" ? region.ToLowerInvariant() : "zz";
        IsInitialized = true;
        // The desktop's advertising identifier is the attribution install id.
        DeviceInfoUtils.AdvertisingIdentifierCallback(Attribution.InstallId, false, "");
        Log.Info($"{NetworkName} ad network started (country {CountryCode}).");
        var calls = onInitialized.ToArray();
        onInitialized.Clear();
        foreach (var call in calls) call();
    }

    private static bool RemoteValuesSettled()
    {
        if (!GameService.Instantiated && World.LiveComponents<GameService>().Count == 0) return true;
        var service = GameService.Instance;
        return service == null || service.IsLoadRemoteConfigSucces || service.ServicesReady == VerifyServices.Error;
    }

    /// <summary>The unit of that identifier and format (made on first use).</summary>
    public HouseAdUnit Unit(string id, HouseAdFormat format)
    {
        if (!units.TryGetValue(id, out var unit))
            units[id] = unit = new HouseAdUnit(this, id, format);
        return unit;
    }

    private readonly HashSet<HouseAdUnit> banners = new();
    private bool bannerVisible = true;

    /// <summary>
    /// Puts up a banner of <paramref name="unit"/> at the bottom centre: it shows itself when its first
    /// ad arrives, refreshes on its own, and after a failed load tries again one refresh later.
    /// </summary>
    public void CreateBanner(HouseAdUnit unit)
    {
        if (!banners.Add(unit)) return;
        unit.Loaded += loaded =>
        {
            if (Banner == null && loaded.IsReady) loaded.Show("banner");
        };
        unit.LoadFailed += (failed, _) => StartRoutine(LoadLater(failed, BannerRefreshSeconds));
        unit.Load();
    }

    private static IEnumerator LoadLater(HouseAdUnit unit, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        unit.Load();
    }

    /// <summary>Shows or hides the banner on screen (a hidden one keeps its place for the next show).</summary>
    public void SetBannerVisible(bool visible)
    {
        bannerVisible = visible;
        Banner?.GameObject.SetActive(visible);
    }

    internal void Present(HouseAdUnit unit, HouseAdInfo info)
    {
        var view = HouseAdViews.Build(this, unit, info);
        if (unit.Format is HouseAdFormat.Banner or HouseAdFormat.MRec)
        {
            Banner = view;
            view.GameObject.SetActive(bannerVisible);
            return;
        }
        FullScreen = view;
        AppPause.Set(PauseReason, true);
    }

    internal void Dismissed(HouseAdView view)
    {
        if (Banner == view) Banner = null;
        if (FullScreen != view) return;
        FullScreen = null;
        AppPause.Set(PauseReason, false);
    }
}
