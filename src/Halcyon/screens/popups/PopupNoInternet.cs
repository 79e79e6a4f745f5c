using Engine.Core;
using Engine.Device;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>
/// The always-present watcher of the network connection: checks every <see cref="interval"/> seconds of
/// real time while online and every second while offline. Offline, it shows its panel (its first child)
/// and freezes the game, or pauses the song being played; back online it hides the panel and lets the
/// game run again (a song it paused stays paused until the player resumes it).
/// </summary>
public sealed class PopupNoInternet : Component
{
    /// <summary>The remote value that switches the check on (true by default).</summary>
    public const string ConfigKey = "config_check_internet";

    public float interval = 10f;
    public float timeCheckInternet;
    public float timeToCheckInternet;

    /// <summary>The device's network report; the scene builder sets it (tests give a controllable one).</summary>
    public INetworkReachability? reachability;

    /// <summary>Reads the remote value <see cref="ConfigKey"/>; none set: the check is on.</summary>
    public Func<bool>? isCheckEnabled;

    /// <summary>Knows whether the pause screen is up, and pauses a song being played.</summary>
    public ScreenFlow? flow;

    /// <summary>Whether the panel is shown.</summary>
    public bool IsOffline { get; private set; }

    protected override void Awake() => timeCheckInternet = interval;

    protected override void Update() => CheckInternet();

    public void CheckInternet()
    {
        timeCheckInternet += Time.UnscaledDeltaTime;
        if (timeCheckInternet < timeToCheckInternet) return;
        timeCheckInternet = 0;
        if (isCheckEnabled != null && !isCheckEnabled()) return;

        if (reachability?.IsReachable ?? true)
        {
            if (flow?.Current != FlowScreen.Paused && GameplayManager.Instance?.CountInHeldByAd != true) Time.TimeScale = 1f;
            timeToCheckInternet = interval;
            ShowPanel(false);
            return;
        }

        timeToCheckInternet = 1f;
        ShowPanel(true);
        if (flow?.PauseSong() == true) return;
        Time.TimeScale = 0f;
    }

    private void ShowPanel(bool shown)
    {
        IsOffline = shown;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(shown);
    }
}
