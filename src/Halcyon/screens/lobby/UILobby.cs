using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Utilities;

namespace Halcyon.UI;

/// <summary>
/// The main menu between songs: the gold counter that counts to a new balance and pulses its coin, the
/// buttons to the side screens with their red dots, and, once the player has played a first song, an
/// interstitial every <see cref="timeShowInter"/> seconds (plus one) while it stays open. A side button
/// whose screen the game does not have is not shown.
/// </summary>
public sealed class UILobby : UICanvas
{
    public const string NoInternet = RewardScreens.NoInternet;
    public const string InterLongInLobby = "inter_long_in_lobby";
    /// <summary>Gold from which the shop's dot shows (a skin can be bought).</summary>
    public const int ShopDotGold = 1500;

    public Button? btnLuckySpin;
    public Button? btnSkin;
    public Button? btnSetting;
    public Button? btnDailyReward;
    public Button? btnTimeReward;
    public GameObject? notiShop;
    public GameObject? notiLuckyWheel;
    public GameObject? notiDailyReward;
    public float timerPause;
    public float timeShowInter = 30f;
    public Label? txtGold;
    public Transform? transCoin;
    public Tween tweenCoin;
    public int tmpCoin;

    /// <summary>The side screens the game has.</summary>
    public UIController? uiController;
    /// <summary>Opens the side screens.</summary>
    public ScreenFlow? flow;
    /// <summary>Minutes between free spins of the lucky wheel, as the wheel's asset says.</summary>
    public int timeFreeWaitRoll = 180;
    /// <summary>The local time the lucky wheel's dot is judged by.</summary>
    public IWallClock clock = SystemWallClock.Instance;
    /// <summary>The player's gold, which the counter shows and follows; set by the lobby's builder.</summary>
    public Wallet? wallet;

    private Tween pulse;

    protected override void Start()
    {
        Wallet.Changed += OnChangeGold;
        WriteGold(Wallet.Balance);
        btnLuckySpin?.OnClick.AddListener(OnClickBtnSpin);
        btnSkin?.OnClick.AddListener(OnClickShopSkin);
        btnSetting?.OnClick.AddListener(OnClickBtnSetting);
        btnDailyReward?.OnClick.AddListener(OnClickBtnDailyReward);
        btnTimeReward?.OnClick.AddListener(OnClickBtnTimeOnlineReward);
        Init();
    }

    protected override void OnDestroy()
    {
        if (wallet != null) wallet.Changed -= OnChangeGold;
        tweenCoin.Kill();
        pulse.Kill();
    }

    /// <summary>Shows the buttons of the screens the game has, then the dots and the gold.</summary>
    public void Init()
    {
        if (DatabaseManager.Instance?.dataLuckyWheel is { } wheel) timeFreeWaitRoll = wheel.TimeFreeWaitRoll;
        ShowSideButtons();
        CheckNotiAll();
        tmpCoin = Wallet.Balance;
    }

    private Wallet Wallet => Wallet.Wired(wallet, this);

    protected override void OnEnable()
    {
        if (!PlayerDataManager.Exists) return;
        Engine.Diagnostics.Log.Info("Lobby shown");
        CheckNotiAll();
        timerPause = 0;
        StartRoutine(TimerInPause());
    }

    /// <summary>The lobby is the first screen: there is nothing behind it for the back key to return to.</summary>
    public override void OnBackPressed() { }

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, isHideMain);
        if (isShow) Init();
    }

    /// <summary>A side button shows only when the game has the screen it opens.</summary>
    private void ShowSideButtons()
    {
        var ui = uiController;
        btnLuckySpin?.GameObject.SetActive(ui?.uiLuckyWheel != null);
        btnSkin?.GameObject.SetActive(ui?.uiShop != null);
        btnSetting?.GameObject.SetActive(ui?.uiSetting != null);
        btnDailyReward?.GameObject.SetActive(ui?.uiDailyReward != null);
        btnTimeReward?.GameObject.SetActive(ui?.uiOnlineReward != null);
    }

    public void CheckNotiAll()
    {
        CheckNotiLuckyWheel();
        CheckNotiDailyReward();
        CheckNotiShop();
    }

    public void CheckNotiLuckyWheel()
    {
        DateText.TryParse(PlayerDataManager.Instance.GetTimeLoginSpinFreeWheel(), out var last);
        notiLuckyWheel?.SetActive(clock.Now >= last.AddMinutes(timeFreeWaitRoll));
    }

    public void CheckNotiDailyReward() => notiDailyReward?.SetActive(!PlayerDataManager.Instance.IsReceivedDailyReward());

    public void CheckNotiShop() => notiShop?.SetActive(Wallet.Balance >= ShopDotGold);

    public void OnClickBtnDailyReward() => flow?.OpenWhenOnline(FlowScreen.DailyReward);

    public void OnClickBtnSpin() => flow?.OpenWhenOnline(FlowScreen.LuckyWheel);

    public void OnClickBtnTimeOnlineReward() => flow?.OpenWhenOnline(FlowScreen.TimeReward);

    public void OnClickShopSkin() => flow?.Open(FlowScreen.Shop);

    public void OnClickBtnSetting() => flow?.Open(FlowScreen.Settings);

    /// <summary>A gain counts up after a second (the coins of a reward fly to the counter first); a spend at once.</summary>
    public void OnChangeGold(int gold)
    {
        float delay = gold > tmpCoin ? 1f : 0f;
        SetTextCoin(gold, delay);
        PlayAnimationScale(delay);
        CheckNotiShop();
    }

    private void SetTextCoin(int gold, float delay)
    {
        tweenCoin.Kill();
        tweenCoin = Tween.To(() => tmpCoin, v => { tmpCoin = v; WriteGold(v); }, gold, 0.3f)
            .SetDelay(delay)
            .OnComplete(() =>
            {
                tmpCoin = Wallet.Balance;
                WriteGold(tmpCoin);
            });
    }

    private void PlayAnimationScale(float delay)
    {
        if (transCoin == null) return;
        pulse.Kill();
        transCoin.LocalScale = System.Numerics.Vector3.One;
        pulse = Tweens.Scale(transCoin, 1.2f, 0.15f).SetDelay(delay)
            .OnComplete(() => pulse = Tweens.Scale(transCoin, 1f, 0.08f));
    }

    private void WriteGold(int gold)
    {
        if (txtGold != null) txtGold.Text = gold.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>No interstitial before the first song; then one each time the lobby has been open a little over <see cref="timeShowInter"/> seconds.</summary>
    private IEnumerator TimerInPause()
    {
        if (!PlayerDataManager.Instance.GetIsPlayingFirstTime()) yield break;
        var second = Yielders.Get(1f);
        while (true)
        {
            yield return second;
            timerPause += 1;
            if (timerPause > timeShowInter) break;
        }
        HalcyonAdManager.ShowInterstitial(InterLongInLobby);
        yield return null;
        timerPause = 0;
        StartRoutine(TimerInPause());
    }
}
