using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// The loading scene's manager: keeps the loading screen up while the main scene replaces this one,
/// runs the bar to 90 % over <see cref="timeLoading"/> seconds, waits for the catalogue and player
/// data, then fills the bar and fades the screen out.
/// </summary>
public sealed class LoadingStartManager : Component
{
    public CanvasGroup? group;
    public Image? imgLoading;
    public float timeLoading = 5f;
    public SceneLoad? loadSceneAsync;
    /// <summary>Shows the app-open cards; none in a run that asks for none (set by the scene builder).</summary>
    public LumenTeam.Sdk.Services.Ads.AppOpenAdManager? appOpenAdManager;

    protected override void Start()
    {
        LoadAppOpen();
        GameObject.DontDestroyOnLoad(GameObject);
        GameServices.Boot.MarkLoadingShown();
        LoadMasterLevel();
        RunLoadingBar();
    }

    /// <summary>Starts the app-open ad network; once it answers, the first app-open ad is asked for.</summary>
    public void LoadAppOpen()
    {
        if (Services.HouseAdNetwork.Instance is not { } network)
        {
            Engine.Diagnostics.Log.Warning("App-open ads: the ad network is not running.");
            return;
        }
        network.Initialize(() => appOpenAdManager?.LoadAd());
    }

    /// <summary>When the app-open cards of a return may open (the scene builder sets it).</summary>
    public Services.AdTiming? adTiming;

    /// <summary>Remote value: the least seconds the window must have been away for its return to bring an app-open card.</summary>
    public const string MinAwayKey = "house_ads_app_open_min_away_seconds";
    public const float DefaultMinAwaySeconds = 30f;

    /// <summary>When the window went away, while it is.</summary>
    private double? awaySince;

    // A window that goes or comes back while an ad is up changes no pause notice (the ad's reason holds the
    // game in the background all along), so the window's own stretch is kept here. Coming back to an ad
    // still on screen, the player is greeted by that ad: the stretch is forgotten, so no card follows it.
    protected override void Update()
    {
        bool away = AppPause.Holds(AppPause.WindowAway);
        if (away) awaySince ??= Time.UnscaledTime;
        else if (awaySince is { } since)
        {
            awaySince = null;
            Log.Info($"No app-open card: the window came back after {Time.UnscaledTime - since:F1} s to an ad still on screen.");
        }
    }

    /// <summary>
    /// Coming back from the background shows an app-open ad once the window was away for at least the remote
    /// value's seconds, also when an ad that was up as it went closed meanwhile (the card waits for its moment
    /// like any full-screen ad, and never stands over a paused song); a full-screen ad closing with the
    /// window in front brings none.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (AppPause.Holds(AppPause.WindowAway)) awaySince = Time.UnscaledTime;
            return;
        }
        double? awayFor = awaySince is { } since ? Time.UnscaledTime - since : null;
        awaySince = null;
        if (appOpenAdManager is not { } cards) return;
        float least = LumenRemoteConfig.GetFloatConfig(MinAwayKey, DefaultMinAwaySeconds);
        if ((cards.IsShowAds || awayFor != null) && PlayerDataManager.Exists && (awayFor ?? 0) >= least)
        {
            if (adTiming != null) adTiming.AskAppOpen(LumenTeam.Sdk.Services.Ads.AppOpenAdManager.Placement, cards.ShowAdIfAvailable);
            else cards.ShowAdIfAvailable();
        }
        else if (awayFor is { } away && away < least) Log.Info($"No app-open card: the window was away {away:F1} s, under {least:F0} s.");
        cards.IsShowAds = true;
    }

    public void LoadMasterLevel() => loadSceneAsync = SceneManager.LoadSceneAsync(1, LoadSceneMode.Single);

    public void RunLoadingBar()
    {
        Tweens.FillAmount(imgLoading!, 0.9f, timeLoading)
            .SetEase(Ease.OutQuint)
            .OnComplete(() => StartRoutine(Init()));
    }

    public IEnumerator Init()
    {
        while (DatabaseManager.Instance == null || !DatabaseManager.Instance.IsInitialzed)
            yield return null;
        StartRoutine(Fade());
    }

    public IEnumerator Fade()
    {
        var load = loadSceneAsync!;
        yield return new WaitUntil(() => load.IsDone);
        // Pictures are uploaded and the catalogue is read: their working memory goes back before the lobby shows.
        Engine.Core.MemoryRelease.Now("at the end of loading");
        Tweens.FillAmount(imgLoading!, 1f, 0.1f);
        Tweens.Fade(group!, 0f, 0.2f).OnComplete(() =>
        {
            GameServices.Boot.MarkLoadingFaded();
            Log.Info($"Loading screen gone at {GameServices.Boot.LoadingFaded:F2} s.");
            GameObject.Destroy(group!.GameObject);
        });
    }
}
