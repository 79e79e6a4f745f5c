/*
 * Feeds made-up paid impressions to AnalyticsRevenueAds and reads the analytics file back to see
 * which events were written. The constructor points the static services at an in-memory store, a
 * manual clock and a log in a temporary folder; this state is shared by the whole process, so
 * Dispose has to put it back. Each test loads remote values first, seeds the stored sum and date
 * where it needs them, calls SendEvent, and then checks the file and what is left in the store.
 */
using Engine.Storage;
using Halcyon.Services;
using Halcyon.Tests.PlayerData;
using Halcyon.Utilities;

namespace Halcyon.Tests.Services;

/// <summary>Paid impressions become a real-time event each and a threshold event by the accumulation rule.</summary>
public sealed class RevenueTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// With a zero offset local time equals UTC, so the midnight that the day rule looks at does
    /// not depend on the time zone of the machine.
    /// </summary>
    private readonly ManualClock clock = new() { UtcNow = new DateTime(2025, 6, 10, 16, 0, 0, DateTimeKind.Utc), LocalOffset = TimeSpan.Zero };
    private readonly MemoryKeyValueStore store = new();

    public RevenueTests()
    {
        // The resets come before the assignments, so that what an earlier test left behind is gone
        // before this test's store, clock and log take their places.
        Engine.Core.World.Reset();
        ServiceLayer.ResetAll();
        GameServices.Store = store;
        AnalyticsRevenueAds.Clock = clock;
        var log = new AnalyticsLog(folder.Path + "/analytics", store, clock);
        log.SetCollectionEnabled(true);
        AnalyticsLog.Current = log;
    }

    /// <summary>
    /// Writes the JSON to a file, makes it the source of a new config service and blocks until the
    /// fetch is done, so the values are in force on return. Call it before SendEvent.
    /// </summary>
    private void RemoteValues(string json)
    {
        File.WriteAllText(folder.File("remote.json"), json);
        LumenRemoteConfig.Service = new RemoteConfigService(store, RemoteConfigSource.Resolve(folder.File("remote.json"), folder.Path), clock);
        LumenRemoteConfig.RemoteConfigServiceInit();
        LumenRemoteConfig.FetchData().GetAwaiter().GetResult();
    }

    private static ImpressionData Impression(double revenue, string format = "interstitial") => new()
    {
        CountryCode = "de", NetworkName = "Halcyon House", AdUnitIdentifier = "halcyon-inter-01", Placement = "inter_out_shop",
        Revenue = revenue, AdFormat = format,
    };

    private List<LoggedEvent> Events() => AnalyticsFile.Read(folder.Path);

    private static double Value(LoggedEvent e) => e.Line.GetProperty("params").GetProperty("value").GetDouble();

    [Fact]
    public void The_first_impression_ever_is_sent_at_once_and_kept_below_the_threshold()
    {
        RemoteValues("{}");
        AnalyticsRevenueAds.SendEvent(Impression(0.3), AdFormat.interstitial);
        // A single event means that no threshold event went out either: with no date stored yet,
        // the day rule does not fire, unlike with an unreadable date.
        var e = Assert.Single(Events());
        Assert.Equal("ad_impression_lumen", e.Name);
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "currency", "value", "placement", "country_code", "ad_format"],
            e.Line.GetProperty("params").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.3, Value(e));
        Assert.Equal(System.Text.Json.JsonValueKind.Number, e.Line.GetProperty("params").GetProperty("value").ValueKind);
        Assert.Equal("applovin", e.Text("ad_platform"));
        Assert.Equal(0.3, AnalyticsRevenueAds.GetRevenueCache(AdFormat.interstitial), 6);
    }

    [Fact]
    public void Reaching_the_minimum_sends_the_sum_and_starts_over()
    {
        RemoteValues("{}");
        AnalyticsRevenueAds.SetRevenueCache(AdFormat.interstitial, 0.8);
        // Two hours earlier is 14:00 on the same day, which rules out the day rule. Only the sum
        // can fire the event: 0.8 + 0.25 = 1.05.
        AnalyticsRevenueAds.SetTimeLogin(AdFormat.interstitial, DateText.Format(clock.Now.AddHours(-2)));
        AnalyticsRevenueAds.SendEvent(Impression(0.25), AdFormat.interstitial);
        var threshold = Assert.Single(Events(), e => e.Name == "ad_impression_threshold");
        Assert.Equal(1.05, Value(threshold), 6);
        Assert.Equal(0, AnalyticsRevenueAds.GetRevenueCache(AdFormat.interstitial));
        Assert.Equal(DateText.Format(clock.Now), AnalyticsRevenueAds.GetTimeLogin(AdFormat.interstitial));
    }

    [Theory]
    // Last event yesterday 23:50, now 00:05: a new day fires whatever the amount.
    [InlineData("{}", 15, 0.5, true)]
    // Last event today 00:01 with the default of one day: only the amount could fire it.
    [InlineData("{}", 4, 0.5, false)]
    // Zero days: every impression fires.
    [InlineData("{\"config_max_day_send_revenue\": 0}", 4, 0.0, true)]
    // A lower minimum from the remote values.
    [InlineData("{\"min_value_revenue\": 0.2}", 4, 0.2, true)]
    public void The_day_rule_and_the_remote_minimum_decide_the_threshold_event(string remote, int minutesAgo, double cache, bool fires)
    {
        // Just after midnight a few minutes decide between yesterday and today, which shows that
        // calendar dates are compared and not 24 elapsed hours.
        clock.UtcNow = new DateTime(2025, 6, 11, 0, 5, 0, DateTimeKind.Utc);
        RemoteValues(remote);
        AnalyticsRevenueAds.SetRevenueCache(AdFormat.interstitial, cache);
        AnalyticsRevenueAds.SetTimeLogin(AdFormat.interstitial, DateText.Format(clock.Now.AddMinutes(-minutesAgo)));
        AnalyticsRevenueAds.SendEvent(Impression(0.01), AdFormat.interstitial);
        var threshold = Events().Where(e => e.Name == "ad_impression_threshold").ToList();
        Assert.Equal(fires, threshold.Count == 1);
        // The event carries the stored sum plus this impression, for example 0.2 + 0.01 = 0.21
        // against the remote minimum of 0.2. When nothing fires, the same total must stay in the
        // store.
        if (fires) Assert.Equal(cache + 0.01, Value(threshold[0]), 6);
        else Assert.Equal(cache + 0.01, AnalyticsRevenueAds.GetRevenueCache(AdFormat.interstitial), 6);
    }

    [Fact]
    public void Each_format_keeps_its_own_sum_and_an_unreadable_date_fires_the_next_event()
    {
        RemoteValues("{}");
        // Two impressions of 0.6 would make 1.2 in a shared sum and fire, as 1.05 does in the test
        // above. Kept apart, neither reaches the minimum.
        AnalyticsRevenueAds.SendEvent(Impression(0.6, "video_reward"), AdFormat.video_rewarded);
        AnalyticsRevenueAds.SendEvent(Impression(0.6), AdFormat.interstitial);
        Assert.DoesNotContain(Events(), e => e.Name == "ad_impression_threshold");
        Assert.Equal(0.6, AnalyticsRevenueAds.GetRevenueCache(AdFormat.video_rewarded), 6);
        Assert.Equal(0.6, AnalyticsRevenueAds.GetRevenueCache(AdFormat.interstitial), 6);
        // Pins the storage key, a prefix followed by the enum name, and the float type. Renaming
        // an enum member would lose the sums already stored.
        Assert.Equal(0.6f, store.GetFloat("revenueAdvideo_rewarded"), 6);

        store.SetString("time_login_check_revbanner", "not a date");
        // 0.0004 is far below the minimum, so the unreadable date alone must cause the event.
        AnalyticsRevenueAds.SendEvent(Impression(0.0004, "banner"), AdFormat.banner);
        Assert.Equal("banner", Events().Single(e => e.Name == "ad_impression_threshold").Text("ad_format"));
    }

    public void Dispose()
    {
        // The folder is deleted last, after the services that work in it have been reset.
        ServiceLayer.ResetAll();
        AnalyticsRevenueAds.Clock = SystemWallClock.Instance;
        GameServices.Store = null;
        folder.Dispose();
    }
}
