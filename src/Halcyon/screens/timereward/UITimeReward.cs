// Field names are the popup's as the rest of the game knows them.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon.UI;

/// <summary>
/// The time reward: the gold of the gift that has fallen due, collected plainly or tripled by a rewarded
/// video. The collect buttons work exactly while the lobby's gift is due; the back key does not close it.
/// </summary>
public sealed class UITimeReward : UICanvas
{
    public Button? btnCollect;
    public Button? btnX2Gold;
    public Button? noThanksBtn;
    public Label? txtCoinReward;
    /// <summary>The lobby's gift button, whose wait decides when a reward is due.</summary>
    public GiftBox? btnGiftBox;
    /// <summary>The gold on offer.</summary>
    public int gold;
    public EffectGetCoin? coinEffect;
    /// <summary>The player's gold, which the reward is paid into; set by the screen's builder.</summary>
    public PlayerData.Wallet? wallet;

    private static PlayerDataManager Data => PlayerDataManager.Instance;

    /// <summary>Gold of the <paramref name="n"/>-th reward of the day: 25 × n + 25.</summary>
    public static int GoldFor(int n) => 25 * n + 25;

    protected override void Awake()
    {
        btnCollect?.OnClick.AddListener(OnClickBtnCollect);
        btnX2Gold?.OnClick.AddListener(OnClickBtnCollectX2);
        noThanksBtn?.OnClick.AddListener(CloseThisPopup);
    }

    protected override void OnEnable() => InitReward();

    public void InitReward()
    {
        gold = GoldFor(Data.GetNumberTakeIdleReward());
        if (txtCoinReward != null) txtCoinReward.Text = string.Format("+{0}", gold);
    }

    public const string DueText = "Thanks for playing! A gift for your time.";
    public const string WaitText = "Next gift in ";

    /// <summary>The line under the gift: the thanks while a gift is due, the countdown to the next one after a collect.</summary>
    public Label? txtStatus;

    protected override void LateUpdate()
    {
        bool due = btnGiftBox?.RewardAvailable == true;
        SetButtonInteractable(due);
        if (txtStatus == null) return;
        string wait = btnGiftBox?.txtCooldown?.Text ?? "";
        string status = due || wait.Length == 0 ? DueText : WaitText + wait;
        if (txtStatus.Text != status) txtStatus.Text = status;
    }

    public void SetButtonInteractable(bool state)
    {
        if (btnCollect != null) btnCollect.Interactable = state;
        if (btnX2Gold != null) btnX2Gold.Interactable = state;
    }

    public void CloseThisPopup()
    {
        HalcyonAdManager.ShowInterstitial("inter_out_time_online");
        Show(false, true);
    }

    public void OnClickBtnCollect()
    {
        if (!IsDue()) return;
        SoundManager.Instance?.PlaySoundReward();
        if (btnCollect != null) coinEffect?.Play(btnCollect.Transform);
        TakeReward(gold, PlayerData.GoldSource.TimeReward);
    }

    public void OnClickBtnCollectX2()
    {
        if (!IsDue()) return;
        HalcyonAdManager.ShowAdsReward(OnRewardVideo, "reward_x3_time_online", true);
    }

    /// <summary>The video's reward: three times the gold on offer.</summary>
    public void OnRewardVideo(int x)
    {
        if (!IsDue()) return;
        TakeReward(3 * gold, PlayerData.GoldSource.TimeRewardVideo);
        SoundManager.Instance?.PlaySoundReward();
        if (btnX2Gold != null) coinEffect?.Play(btnX2Gold.Transform);
    }

    public override void OnBackPressed() { }

    // The gold and the next step are written together: a game that dies in between neither loses the
    // gold nor offers the step again. The wait starts again from now, one step longer; the offer moves to
    // the next step at once, so a second collect pays what it shows, and the buttons lock in this same frame.
    private void TakeReward(int paid, PlayerData.GoldSource source)
    {
        Log.Info($"Time reward: step {Data.GetNumberTakeIdleReward()} collected");
        PlayerData.Wallet.Wired(wallet, this).Earn(paid, source, () =>
        {
            Data.SetLastTimeTakeReward(DateText.Format(RewardClock.Now));
            Data.SetNumberTakeIdleReward(Data.GetNumberTakeIdleReward() + 1);
        });
        InitReward();
        btnGiftBox?.SetTimer();
        SetButtonInteractable(btnGiftBox?.RewardAvailable == true);
    }

    private bool IsDue()
    {
        btnGiftBox?.SetTimer();
        return btnGiftBox?.RewardAvailable == true;
    }
}
