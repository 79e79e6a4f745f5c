// Names follow the revenue reporting's own vocabulary.
#pragma warning disable IDE1006

/// <summary>Ad formats as they appear in the revenue caches' stored keys.</summary>
public enum AdFormat
{
    interstitial = 0,
    video_rewarded = 1,
    banner = 2,
}

/// <summary>One paid ad impression, as the mediation layer reports it.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    /// <summary>Revenue of this impression in US dollars.</summary>
    public double Revenue;
    /// <summary>"interstitial", "video_reward" or "banner".</summary>
    public string AdFormat = "";
}
