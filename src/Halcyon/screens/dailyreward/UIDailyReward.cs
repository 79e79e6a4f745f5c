// Field names are the screen's as the rest of the game knows them.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The seven-day calendar: once per UTC day the player claims the gold of the day the calendar stands
/// on, plainly or doubled by a rewarded video. A claim moves the calendar one day on; days without a
/// claim are not lost, the calendar waits.
/// </summary>
public sealed class UIDailyReward : UICanvas
{
    public List<UIDailyRewardItem> listDailyRewardItems = new();
    public Button? buttonFree;
    public Button? buttonX2;
    public Button? btnClose;
    /// <summary>The day (1 to 7) shown as today.</summary>
    public int currentDayIndex;
    public DailyRewardData? currentDailyRewardData;
    public EffectGetCoin? coinEffect;
    /// <summary>The player's gold, which the reward is paid into; set by the screen's builder.</summary>
    public PlayerData.Wallet? wallet;
    /// <summary>In the buttons' place once today is claimed: the time to the next day's claim.</summary>
    public Label? txtNextDay;

    private int shownSeconds = -1;
    private long nextDay;

    /// <summary>Raised when the calendar closes: the lobby refreshes its dot.</summary>
    public event Action? Closed;

    private static PlayerDataManager Data => PlayerDataManager.Instance;

    protected override void Awake()
    {
        buttonFree?.OnClick.AddListener(OnClickFree);
        buttonX2?.OnClick.AddListener(OnClickX2);
        btnClose?.OnClick.AddListener(Close);
    }

    /// <summary>Fills the calendar from the stored record; called each time it opens.</summary>
    public void Init()
    {
        bool received = Data.IsReceivedDailyReward();
        CheckShowButton(!received);
        currentDailyRewardData = Data.GetDailyRewardData();
        nextDay = currentDailyRewardData.NextDay;
        currentDayIndex = received ? currentDailyRewardData.DayIndex - 1 : currentDailyRewardData.DayIndex;
        // Day 7 claimed today: the stored day is back to 1, the week just done shows every day claimed.
        if (received && currentDayIndex < 1) currentDayIndex = listDailyRewardItems.Count;
        for (int d = 1; d <= listDailyRewardItems.Count; d++)
        {
            int state = d < currentDayIndex ? UIDailyRewardItem.Claimed
                : d == currentDayIndex ? (received ? UIDailyRewardItem.Claimed : UIDailyRewardItem.Today)
                : UIDailyRewardItem.Later;
            listDailyRewardItems[d - 1].Init(d, state);
        }
    }

    public void CheckShowButton(bool state)
    {
        buttonFree?.GameObject.SetActive(state);
        buttonX2?.GameObject.SetActive(state);
        txtNextDay?.GameObject.SetActive(!state);
        shownSeconds = -1;
    }

    protected override void Update()
    {
        if (txtNextDay == null || !txtNextDay.GameObject.ActiveSelf) return;
        long left = nextDay - Utils.OskelHelper.ToUnixTimestampNormal(Data.Clock.UtcNow);
        int seconds = (int)Math.Clamp(left, 0, 86400);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        // Midnight passed with the calendar open: the next day can be claimed now.
        if (seconds == 0) Init();
        else txtNextDay.Text = "Next reward in " + Utilities.Helper.FormatTime(seconds / 3600, seconds / 60 % 60, seconds % 60, false);
    }

    /// <summary>Today's cell; null while today has been claimed.</summary>
    private UIDailyRewardItem? Today =>
        currentDayIndex >= 1 && currentDayIndex <= listDailyRewardItems.Count && !Data.IsReceivedDailyReward()
            ? listDailyRewardItems[currentDayIndex - 1] : null;

    public void OnClickFree()
    {
        if (Today is not { } cell) return;
        SoundManager.Instance?.PlaySoundReward();
        PlayerData.Wallet.Wired(wallet, this).Earn(cell.coinValue, PlayerData.GoldSource.DailyReward, Data.SetReceiveDailyReward);
        UpdateStateReward();
    }

    public void OnClickX2()
    {
        if (Today == null) return;
        HalcyonAdManager.ShowAdsReward(OnRewardX2, "reward_x2_daily_reward", true);
    }

    /// <summary>The video's reward: today's gold twice, once.</summary>
    public void OnRewardX2(int x)
    {
        if (Today is not { } cell) return;
        SoundManager.Instance?.PlaySoundReward();
        PlayerData.Wallet.Wired(wallet, this).Earn(2 * cell.coinValue, PlayerData.GoldSource.DailyRewardVideo, Data.SetReceiveDailyReward);
        UpdateStateReward();
    }

    /// <summary>After the claim was stored with its gold: coins from today's cell, the cell covered and the buttons put away.</summary>
    public void UpdateStateReward()
    {
        var cell = listDailyRewardItems[currentDayIndex - 1];
        Log.Info($"Daily reward: day {currentDayIndex} claimed");
        coinEffect?.Play(cell.Transform);
        nextDay = Data.GetDailyRewardData().NextDay;
        cell.InitState(UIDailyRewardItem.Claimed);
        CheckShowButton(false);
    }

    public override void OnBackPressed()
    {
        SoundManager.Instance?.PlaySoundButton();
        Close();
    }

    /// <summary>Closes the calendar, lets the lobby refresh its dot and asks for the leaving interstitial.</summary>
    public void Close()
    {
        Show(false, true);
        Closed?.Invoke();
        HalcyonAdManager.ShowInterstitial("inter_out_daily_reward");
    }
}
