// Field names are the popup's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>The kind of reward a rewards popup shows.</summary>
public enum TypeDialogReward
{
    LUCKY_WHEEL = 0,
    END_GAME = 1,
}

/// <summary>
/// A reward won: its icon on a matching glow and a progress figure in per cent that counts up to where
/// the player now stands. The lucky wheel opens it when a milestone wins a skin.
/// </summary>
public sealed class PopupShowRewards : UICanvasPopup
{
    public Image? iconRewardBg;
    public Image? iconReward;
    public Image? imgProcessReward;
    public Label? txtProcessReward;
    public Label? txtCoinReward;
    public DataRewardEndGame? dataRewards;
    /// <summary>The progress value to end on.</summary>
    public int percentReward;
    public Tween tweenCoin;
    /// <summary>The progress value now shown.</summary>
    public int tmpPercent;

    public Label? txtTitle;
    public Label? txtReward;
    public Button? btnClose;
    /// <summary>Told while the figure counts, so no full-screen ad covers it; the scene builder sets it.</summary>
    public Halcyon.Services.TimedInteractions? interactions;

    protected override void Awake()
    {
        base.Awake();
        btnClose?.OnClick.AddListener(() => Show(false, true));
    }

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, isHideMain);
        if (!isShow)
        {
            tweenCoin.Kill();
            SetCounting(false);
            return;
        }
        txtCoinReward?.GameObject.SetActive(false);
        if (iconReward == null) return;
        iconReward.SetNativeSize();
        if (iconRewardBg == null) return;
        iconRewardBg.Sprite = iconReward.Sprite;
        iconRewardBg.SetNativeSize();
    }

    /// <summary>Shows <paramref name="reward"/>'s skin, its progress counting from <paramref name="fromPercent"/> to 100 %.</summary>
    public void Open(TypeDialogReward kind, RewardEndGame reward, int fromPercent)
    {
        if (iconReward != null) iconReward.Sprite = DatabaseManager.Instance?.dataTextureSkin?.GetIcon(reward.Type, reward.Id);
        if (txtTitle != null) txtTitle.Text = kind == TypeDialogReward.LUCKY_WHEEL ? "NEW OUTFIT!" : "REWARD!";
        if (txtReward != null) txtReward.Text = $"{(reward.Type == TypeEquipment.Boy ? "His" : "Her")} new look is yours and on stage now.";
        tmpPercent = fromPercent;
        percentReward = 100;
        ShowPercent(tmpPercent);
        Show(true, true);
        SetCounting(true);
        StartRoutine(CountAfterShowing(reward));
    }

    private IEnumerator CountAfterShowing(RewardEndGame reward)
    {
        yield return IEWaitShowRewardEndGame(reward);
        SetPercentReward(percentReward);
    }

    /// <summary>Counts the figure from the value shown to <paramref name="percent"/> in one second (a count under way is taken over from where it stands).</summary>
    public void SetPercentReward(int percent)
    {
        tweenCoin.Kill();
        tweenCoin = Tween.To(() => tmpPercent, v => { tmpPercent = v; ShowPercent(v); }, percent, 1f)
            .OnComplete(() => { tmpPercent = percentReward; ShowPercent(percentReward); SetCounting(false); });
    }

    /// <summary>A routine that waits a second and ends.</summary>
    public IEnumerator IEWaitShowRewardEndGame(RewardEndGame reward)
    {
        yield return Yielders.Get(1f);
    }

    private void SetCounting(bool on) => interactions?.Set(Halcyon.Services.TimedInteraction.ProgressCounting, on);

    private void ShowPercent(int value)
    {
        if (txtProcessReward != null) txtProcessReward.Text = string.Format("{0}%", value);
        if (imgProcessReward != null) imgProcessReward.FillAmount = Math.Clamp(value / 100f, 0, 1);
    }
}
