// Field and constant names are the screen's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon.UI;

/// <summary>
/// The lucky wheel: eight slots, one free spin and then another each time its wait has passed, a day's
/// allowance of spins for rewarded videos. Every spin draws a slot uniformly, turns the wheel for three
/// seconds so that slot stops under the pointer, and pays its gold with the coin burst. Spins also count
/// towards the milestones of the strip below the wheel, which unlock skins.
/// </summary>
public sealed class LuckyWheel : UICanvas
{
    public const int NUMBER_ROTATE_AROUND = 5;
    public const int NUMBER_PIECE_OF_WHEEL = 8;
    public const float TIME_ROTATE = 3.0f;
    /// <summary>Degrees of one slot.</summary>
    public const float SLOT_ANGLE = 360f / NUMBER_PIECE_OF_WHEEL;

    public RectTransform? wheel;
    public Button? btnFreeSpin;
    public Button? btnVideoSpin;
    public Button? btnClose;
    public Transform? posShowCoin;
    /// <summary>The slot drawn by the current spin.</summary>
    public int slotWheel;
    /// <summary>The rotation the wheel is turned to.</summary>
    public Vector3 angleTarget;
    public List<RewardLuckyWheel> listItemRewards = new();
    public Label? txtNumberDaily;
    public GameObject? objClockFreeSpin;
    public Label? txtClockFreeSpin;
    /// <summary>Seconds left until the next free spin.</summary>
    public float totalTimeReset;
    public bool isCoutdown;
    public float _time;
    public bool isRotate;

    /// <summary>The milestone markers of the strip, with the bar that fills with the spins taken.</summary>
    public List<ItemFreeReward> listItemFreeRewards = new();
    public Image? imgSpinProgress;
    public Label? txtSpinProgress;
    /// <summary>Where the coins fly from the slot to the gold counter.</summary>
    public EffectGetCoin? coinEffect;
    /// <summary>The player's gold, which the reward is paid into; set by the screen's builder.</summary>
    public PlayerData.Wallet? wallet;
    /// <summary>Shows a skin won at a milestone.</summary>
    public PopupShowRewards? popupRewards;
    /// <summary>Where a turning wheel says so, so no full-screen ad covers its result (set by the scene builder).</summary>
    public Halcyon.Services.TimedInteractions? interactions;
    /// <summary>The lobby characters, dressed again when a milestone equips a skin.</summary>
    public SkinTovoManager? skinChanger;
    /// <summary>Draws the slots; tests seed it.</summary>
    public Random random = Random.Shared;

    /// <summary>Raised when the wheel closes: the lobby refreshes its wheel dot.</summary>
    public event Action? Closed;
    /// <summary>Raised when a spin has paid, with the slot.</summary>
    public event Action<int>? SpinPaid;

    private Tween spinTween;
    private int spinsBefore;

    private static PlayerDataManager Data => PlayerDataManager.Instance;
    private DataLuckyWheel Asset => DatabaseManager.Instance?.dataLuckyWheel
        ?? throw new InvalidOperationException("The lucky wheel has no asset: the database manager holds no dataLuckyWheel.");

    protected override void Awake()
    {
        btnFreeSpin?.OnClick.AddListener(OnClickBtnFreeSpin);
        btnVideoSpin?.OnClick.AddListener(OnClickBtnVideoSpin);
        btnClose?.OnClick.AddListener(Close);
    }

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, isHideMain);
        if (!isShow) return;
        Init();
        if (btnClose != null) btnClose.Interactable = true;
    }

    /// <summary>Slots, buttons, the free-spin clock, the day's video spins and the milestones, from the store.</summary>
    public void Init()
    {
        isCoutdown = false;
        var asset = Asset;
        for (int i = 0; i < asset.ListDataRewrds.Count && i < listItemRewards.Count; i++)
            listItemRewards[i].Init(asset.ListDataRewrds[i]);
        bool free = Data.GetFreeSpin();
        if (btnFreeSpin != null) btnFreeSpin.Interactable = free;
        objClockFreeSpin?.SetActive(!free);
        SetupTimeWaitFreeSpin();
        RefillDailyVideoSpins(asset);
        SetLayoutBtnVideoSpin();
        InitMilestones(asset);
    }

    /// <summary>While the first free spin is spent, the time left of the wait since the last free spin.</summary>
    public void SetupTimeWaitFreeSpin()
    {
        if (Data.GetFreeSpin()) return;
        var now = RewardClock.Now;
        double elapsed = RewardClock.SecondsSince(Data.GetTimeLoginSpinFreeWheel(), Data.SetTimeLoginSpinFreeWheel, now);
        float wait = FreeWait;
        totalTimeReset = (float)Math.Min(wait, wait - elapsed);
        if (totalTimeReset <= 0)
        {
            totalTimeReset = 0;
            objClockFreeSpin?.SetActive(false);
            if (btnFreeSpin != null) btnFreeSpin.Interactable = true;
            return;
        }
        isCoutdown = true;
        objClockFreeSpin?.SetActive(true);
        ShowClock();
    }

    /// <summary>The video spins left today, and the video button usable while there are any.</summary>
    public void SetLayoutBtnVideoSpin()
    {
        int left = Data.GetNumberWatchDailyVideo();
        if (txtNumberDaily != null) txtNumberDaily.Text = left.ToString();
        if (btnVideoSpin != null) btnVideoSpin.Interactable = left > 0 && !isRotate;
    }

    /// <summary>The wait between free spins, in seconds.</summary>
    private float FreeWait => Asset.TimeFreeWaitRoll * 60f;

    // The day's video spins are set (not added) on the first showing of a new local day. A refill
    // stamped in the future (a clock set back) is stamped now instead: no second refill that day.
    private static void RefillDailyVideoSpins(DataLuckyWheel asset)
    {
        var now = RewardClock.Now;
        string stamp = Data.GetTimeLoginSpinVideo();
        if (DateText.TryParse(stamp, out var then) && then > now)
        {
            Data.SetTimeLoginSpinVideo(DateText.Format(now));
            return;
        }
        if (!Helper.CheckNewDay(stamp, false, now)) return;
        Data.SetNumberWatchDailyVideo(asset.NumberSpinDaily);
        Data.SetTimeLoginSpinVideo(DateText.Format(now));
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        if (_time < 1f) return;
        _time = 0;
        if (!isCoutdown) return;
        totalTimeReset -= 1;
        if (totalTimeReset <= 0)
        {
            totalTimeReset = 0;
            isCoutdown = false;
            if (btnFreeSpin != null) btnFreeSpin.Interactable = !isRotate;
            objClockFreeSpin?.SetActive(false);
        }
        ShowClock();
    }

    private void ShowClock()
    {
        if (txtClockFreeSpin == null) return;
        int seconds = (int)MathF.Ceiling(totalTimeReset);
        txtClockFreeSpin.Text = Helper.FormatTime(seconds / 3600, seconds / 60 % 60, seconds % 60, false);
    }

    public void OnClickBtnFreeSpin()
    {
        if (isRotate) return;
        StartRotateWheel(true);
        isCoutdown = true;
        totalTimeReset = FreeWait;
    }

    public void OnClickBtnVideoSpin()
    {
        if (isRotate || Data.GetNumberWatchDailyVideo() <= 0) return;
        HalcyonAdManager.ShowAdsReward(OnRewardVideo, "reward_lucky_wheel", true);
    }

    /// <summary>The video's reward: a spin, unless one is already turning.</summary>
    public void OnRewardVideo(int x)
    {
        if ((x > 0 || isShow) && !isRotate) StartRotateWheel(false);
    }

    /// <summary>
    /// Draws a slot and turns the wheel so it stops under the pointer; pays when the turn ends. The drawn
    /// slot is stored with the spent spin, so a game closed or killed mid-turn pays it at its next start.
    /// </summary>
    public void StartRotateWheel(bool isFree)
    {
        var disc = wheel ?? throw new InvalidOperationException("The lucky wheel has no wheel to turn.");
        slotWheel = Asset.GetIdLuckyWheel(random);
        spinsBefore = Data.GetNumberWatchVideoSpin();
        Data.StartWheelSpin(slotWheel, isFree, RewardClock.Now);
        Log.Info($"Lucky wheel: {(isFree ? "free" : "video")} spin to slot {slotWheel}");
        SoundManager.Instance?.PlaySoundSpin();
        isRotate = true;
        interactions?.Set(Halcyon.Services.TimedInteraction.WheelTurning, true);
        SetButtons(false);
        angleTarget = CalculateAngle(NUMBER_PIECE_OF_WHEEL - slotWheel);
        spinTween.Kill();
        spinTween = Tweens.Rotate(disc, angleTarget, TIME_ROTATE).SetEase(Ease.InOutCubic).OnComplete(OnCompleteRotate);
    }

    /// <summary>Pays a spin an earlier game drew and did not live to pay; the builder calls it once the wheel is wired.</summary>
    public void PayUnfinishedSpin()
    {
        if (isRotate || Data.GetUnpaidWheelSlot() is not int slot) return;
        var slots = Asset.ListDataRewrds;
        if (slot < 0 || slot >= slots.Count)
        {
            Log.Warning($"Lucky wheel: the unpaid spin names slot {slot}, which the wheel does not have; it pays the first slot's gold.");
            slot = 0;
        }
        PlayerData.Wallet.Wired(wallet, this).Earn(slots[slot].Gold, PlayerData.GoldSource.LuckyWheel, Data.MarkWheelSpinPaid);
        Log.Info($"Lucky wheel: slot {slot} of an unfinished spin paid {slots[slot].Gold} gold");
    }

    /// <summary>The rotation that brings slot (8 − <paramref name="indexPrize"/>) under the pointer after five whole turns.</summary>
    public static Vector3 CalculateAngle(int indexPrize) => new(0, 0, -SLOT_ANGLE * indexPrize - 360f * NUMBER_ROTATE_AROUND);

    public void OnCompleteRotate()
    {
        var data = Asset.ListDataRewrds[slotWheel];
        PlayerData.Wallet.Wired(wallet, this).Earn(data.Gold, PlayerData.GoldSource.LuckyWheel, Data.MarkWheelSpinPaid);
        Log.Info($"Lucky wheel: slot {slotWheel} paid {data.Gold} gold");
        SoundManager.Instance?.PlaySoundReward();
        isRotate = false;
        interactions?.Set(Halcyon.Services.TimedInteraction.WheelTurning, false);
        Init();
        if (posShowCoin != null) coinEffect?.Play(posShowCoin);
        if (btnClose != null) btnClose.Interactable = true;
        SpinPaid?.Invoke(slotWheel);
    }

    public override void OnBackPressed()
    {
        if (isRotate) return;
        SoundManager.Instance?.PlaySoundButton();
        Close();
    }

    /// <summary>Closes the wheel (not while it turns), asks for the leaving interstitial, and lets the lobby refresh its dot.</summary>
    public void Close()
    {
        if (isRotate) return;
        Show(false, true);
        HalcyonAdManager.ShowInterstitial("inter_out_lucky_wheel");
        Closed?.Invoke();
    }

    private void SetButtons(bool on)
    {
        if (btnFreeSpin != null) btnFreeSpin.Interactable = on;
        if (btnVideoSpin != null) btnVideoSpin.Interactable = on;
        if (btnClose != null) btnClose.Interactable = on;
    }

    // Milestones: each marker unlocks its skin once the spins reach it; a skin won by this spin is shown.
    private void InitMilestones(DataLuckyWheel asset)
    {
        int spins = Data.GetNumberWatchVideoSpin();
        RewardEndGame? won = null;
        for (int i = 0; i < listItemFreeRewards.Count && i < asset.ListDataReceiveFrees.Count; i++)
            if (listItemFreeRewards[i].Init(asset.ListDataReceiveFrees[i])) won ??= asset.ListDataReceiveFrees[i];
        int goal = asset.ListDataReceiveFrees.Count == 0 ? 0 : asset.ListDataReceiveFrees.Max(m => m.NumberWin);
        if (imgSpinProgress != null) imgSpinProgress.FillAmount = goal == 0 ? 0 : Math.Min(1f, spins / (float)goal);
        if (txtSpinProgress != null) txtSpinProgress.Text = $"{Math.Min(spins, goal)}/{goal}";
        if (won == null) return;
        skinChanger?.GetCurrentEquipData();
        if (popupRewards != null)
        {
            int from = Math.Clamp((int)(100L * spinsBefore / Math.Max(1, won.NumberWin)), 0, 100);
            popupRewards.Open(TypeDialogReward.LUCKY_WHEEL, won, from);
        }
    }
}
