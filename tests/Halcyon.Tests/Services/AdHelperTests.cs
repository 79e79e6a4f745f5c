/*
 * Tests the static AdHelper against an in-memory store and a launcher that only notes what it was
 * asked to do, then the desktop launcher on its own. The constructor resets the world and then
 * sets the store and launcher, which are static and would otherwise carry over between tests;
 * Dispose resets the world again. The cases cover impression counts, remembered rewards, the
 * choice between starting a game and opening a link, and the identifiers and links the desktop
 * launcher accepts.
 */
using Halcyon.Tests.Support;
using Q7.Sdk.Services.Ads;

namespace Halcyon.Tests.Services;

/// <summary>The ad layer's cross-promotion operations, on a store of their own and a launcher that records.</summary>
public sealed class AdHelperTests : IDisposable
{
    /// <summary>
    /// The identifiers given to the constructor are the installed ones; Opened keeps launches and
    /// links in the order they came.
    /// </summary>
    private sealed class Launcher(params string[] installed) : IAppLauncher
    {
        public readonly List<string> Opened = new();
        public bool IsInstalled(string appId) => installed.Contains(appId);
        public bool Launch(string appId)
        {
            // A refused launch leaves no entry, so Opened lists only what was really started or
            // opened.
            if (!IsInstalled(appId)) return false;
            Opened.Add("launch " + appId);
            return true;
        }

        public void OpenLink(string url) => Opened.Add("link " + url);
    }

    private readonly Engine.Storage.MemoryKeyValueStore store = new();
    private readonly Launcher launcher = new("org.example.beats");

    public AdHelperTests()
    {
        Engine.Core.World.Reset();
        GameServices.Store = store;
        AdHelper.currentActivity = launcher;
    }

    public void Dispose() => Engine.Core.World.Reset();

    [Fact]
    public void A_promotion_shown_three_times_with_one_link_rests_and_a_new_link_counts_from_one()
    {
        // The loop stops one short of the limit, where the promotion may still be shown; the next
        // call reaches the limit exactly.
        for (int i = 0; i < AdHelper.MAX_IMPRESSIONS - 1; i++) AdHelper.AddToListAdImpressions("org.example.beats", "https://a");
        Assert.False(AdHelper.IsInBlacklist("org.example.beats", "https://a"));
        AdHelper.AddToListAdImpressions("org.example.beats", "https://a");
        Assert.True(AdHelper.IsInBlacklist("org.example.beats", "https://a"));
        // The block belongs to identifier and link together, so another link for the same game is
        // free.
        Assert.False(AdHelper.IsInBlacklist("org.example.beats", "https://b"));

        AdHelper.AddToListAdImpressions("org.example.beats", "https://b");
        // Counting link b replaced the entry for link a, which is therefore no longer blocked, and
        // the stored count is back at 1.
        Assert.False(AdHelper.IsInBlacklist("org.example.beats", "https://a"));
        Assert.Contains("\"impressions\":1", store.GetString(AdHelper.LIST_AD_IMPRESSIONS_KEY));
    }

    [Fact]
    public void A_stored_impression_text_that_does_not_read_counts_as_none()
    {
        var warnings = new List<string>();
        // The listener keeps only warnings and is removed when the test ends.
        using var _ = OwnLog.Listen((level, line) => { if (level == Engine.Diagnostics.LogLevel.Warning) warnings.Add(line); });
        // Text that is not valid JSON must neither throw nor block the promotion.
        store.SetString(AdHelper.LIST_AD_IMPRESSIONS_KEY, "{not json");
        Assert.False(AdHelper.IsInBlacklist("org.example.beats", "https://a"));
        AdHelper.AddToListAdImpressions("org.example.beats", "https://a");
        // The next impression overwrites the unreadable text with a proper entry.
        Assert.Contains("\"url\":\"https://a\"", store.GetString(AdHelper.LIST_AD_IMPRESSIONS_KEY));
        Assert.Contains(warnings, l => l.Contains("promotion impressions", StringComparison.Ordinal));
    }

    [Fact]
    public void Rewarded_games_are_remembered_by_their_identifier()
    {
        Assert.False(AdHelper.IsReceivedReward("org.example.beats"));
        AdHelper.AddNewBundleReceivedReward("org.example.beats");
        AdHelper.AddNewBundleReceivedReward("org.example.other");
        Assert.True(AdHelper.IsReceivedReward("org.example.beats"));
        Assert.True(AdHelper.IsReceivedReward("org.example.other"));
        // This is a prefix of both stored identifiers, so a search by part of the text would
        // wrongly find it.
        Assert.False(AdHelper.IsReceivedReward("org.example"));
    }

    [Fact]
    public void An_installed_game_is_started_and_a_missing_one_opens_its_link_or_its_store_page()
    {
        Assert.True(AdHelper.CheckInstall("org.example.beats"));
        Assert.False(AdHelper.CheckInstall(""));
        // Four calls leave three entries: an installed game is launched although a link is given,
        // a missing one opens its link, one without a link opens its store page, and an empty
        // identifier does nothing.
        AdHelper.OpenGame("org.example.beats", "https://example.org/beats");
        AdHelper.OpenGame("org.example.missing", "https://example.org/missing");
        AdHelper.OpenGame("org.example.gone", "");
        AdHelper.OpenGame("", "https://example.org");
        Assert.Equal(["launch org.example.beats", "link https://example.org/missing", "link market://details?id=org.example.gone"], launcher.Opened);
    }

    /// <summary>
    /// The refused rows hold slashes, an empty part between two dots, a leading hyphen and a space.
    /// </summary>
    [Theory]
    [InlineData("org.example.beats", true)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("org/example", false)]
    [InlineData("org..example", false)]
    [InlineData("-rf", false)]
    [InlineData("org.example beats", false)]
    public void The_desktop_launcher_takes_only_plain_identifiers(string id, bool plain) =>
        Assert.Equal(plain, DesktopAppLauncher.IsPlainId(id));

    [Fact]
    public void The_desktop_launcher_finds_a_program_by_its_desktop_entry_and_opens_only_web_links()
    {
        using var folder = new TempFolder();
        // The file name without its ending is the identifier the launcher looks for in its
        // folders.
        File.WriteAllText(folder.File("org.example.beats.desktop"), "[Desktop Entry]\nName=Beats\n");
        var desktop = new DesktopAppLauncher([folder.Path]);
        Assert.True(desktop.IsInstalled("org.example.beats"));
        Assert.False(desktop.IsInstalled("org.example.none"));
        // Launch is tried only for a program that is not there, so the test starts no process.
        Assert.False(desktop.Launch("org.example.none"));
        var lines = new List<string>();
        using var _ = OwnLog.Listen((_, line) => lines.Add(line));
        // A market link is not a web link, so it is refused with a log line and nothing opens.
        desktop.OpenLink("market://details?id=org.example.beats");
        Assert.Contains(lines, l => l.Contains("no web link", StringComparison.Ordinal));
    }
}
