namespace Halcyon.Services;

/// <summary>The formats the house network serves.</summary>
public enum HouseAdFormat { Interstitial, Rewarded, RewardedInterstitial, Banner, MRec, AppOpen }

/// <summary>
/// How one format behaves: seconds a load takes, the share of loads that get an ad (the rest fail with
/// no fill), the share of shows that fail to display, and the revenue per thousand impressions in US dollars.
/// </summary>
public sealed record HouseAdFormatSettings(float LoadSeconds, float Fill, float Failure, float Ecpm)
{
    // Through decimal, so an eCPM of 0.4 pays 0.0004 and not the float's 0.000400000006.
    public double RevenuePerImpression => (double)((decimal)Ecpm / 1000m);
}

/// <summary>How the house network behaves per format, read at each use.</summary>
public interface IHouseAdSettings
{
    HouseAdFormatSettings For(HouseAdFormat format);
    /// <summary>Seconds between two banner impressions.</summary>
    float BannerRefreshSeconds { get; }
}

/// <summary>
/// The remote configuration's word on the house network: keys "house_ads_&lt;format&gt;_load_seconds",
/// "_fill", "_failure" and "_ecpm" for the formats interstitial, rewarded, rewarded_interstitial,
/// banner, mrec and app_open, and "house_ads_banner_refresh_seconds". Without them every request is
/// filled after a short load and nothing fails.
/// </summary>
public sealed class RemoteHouseAdSettings : IHouseAdSettings
{
    public static readonly RemoteHouseAdSettings Instance = new();

    public const float DefaultLoadSeconds = 0.6f;
    public const float DefaultBannerRefreshSeconds = 30f;
    /// <summary>The highest eCPM taken from the configuration, in dollars; far above any real one, far below what the revenue's arithmetic cannot hold.</summary>
    public const float MaxEcpm = 10_000f;
    /// <summary>The longest load taken from the configuration: beyond it the network is as good as never filling.</summary>
    public const float MaxLoadSeconds = 600f;

    public static string KeyName(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Interstitial => "interstitial",
        HouseAdFormat.Rewarded => "rewarded",
        HouseAdFormat.RewardedInterstitial => "rewarded_interstitial",
        HouseAdFormat.Banner => "banner",
        HouseAdFormat.MRec => "mrec",
        _ => "app_open",
    };

    /// <summary>Revenue per thousand impressions of each format when the configuration names none.</summary>
    public static float DefaultEcpm(HouseAdFormat format) => format switch
    {
        HouseAdFormat.Interstitial => 6f,
        HouseAdFormat.Rewarded => 12f,
        HouseAdFormat.RewardedInterstitial => 9f,
        HouseAdFormat.Banner => 0.4f,
        HouseAdFormat.MRec => 1f,
        _ => 5f,
    };

    public HouseAdFormatSettings For(HouseAdFormat format)
    {
        string key = "house_ads_" + KeyName(format) + "_";
        return new HouseAdFormatSettings(
            Math.Clamp(LumenRemoteConfig.GetFloatConfig(key + "load_seconds", DefaultLoadSeconds), 0, MaxLoadSeconds),
            Math.Clamp(LumenRemoteConfig.GetFloatConfig(key + "fill", 1f), 0, 1),
            Math.Clamp(LumenRemoteConfig.GetFloatConfig(key + "failure", 0f), 0, 1),
            Math.Clamp(LumenRemoteConfig.GetFloatConfig(key + "ecpm", DefaultEcpm(format)), 0, MaxEcpm));
    }

    public float BannerRefreshSeconds => MathF.Max(5, LumenRemoteConfig.GetFloatConfig("house_ads_banner_refresh_seconds", DefaultBannerRefreshSeconds));
}

/// <summary>The same settings for every format (tests, and runs that want no ads).</summary>
public sealed class FixedHouseAdSettings(HouseAdFormatSettings all, float bannerRefreshSeconds = 30f) : IHouseAdSettings
{
    /// <summary>No load is ever filled: the game runs without ads.</summary>
    public static readonly FixedHouseAdSettings NoFill = new(new HouseAdFormatSettings(0.5f, 0, 0, 0));

    public Dictionary<HouseAdFormat, HouseAdFormatSettings> PerFormat { get; } = new();

    public HouseAdFormatSettings For(HouseAdFormat format) => PerFormat.GetValueOrDefault(format, all);

    public float BannerRefreshSeconds => bannerRefreshSeconds;
}
