// Field names follow the component's stored member names.
#pragma warning disable IDE1006

using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>
/// The screen after a won song: the stored best on the point bar with its stars, the gold of the win
/// (from the stars and the difficulty), and two ways back to the lobby: collect it as it is, or watch a
/// video to multiply it by the value under the swinging needle. The game's figures stand below the bar.
/// The plain gold is already in the player's purse when the screen opens (the win stores it with the
/// record); collecting shows it arriving, and the video adds the rest of the multiplied amount. The fifth
/// win also asks for a rating, once.
/// </summary>
public sealed class UiWin : UICanvas
{
    public const string PlacementCollect = Halcyon.Constant.AnalyticPlacements.INTER_COLLECT_END_GAME_WIN;
    public const string PlacementVideo = Halcyon.Constant.AnalyticPlacements.REWARD_X3_END_GAME_WIN;

    public Button? btnCollectGold;
    public Button? btnX3Coin;
    public Label? txtCoin;
    public Label? txtCoinBonus;
    public ForceBar? forceBar;
    public UIPointBar? uiPointBar;
    public GameObject? effectWin;

    /// <summary>The song, the game's figures, the player's gold and the coins that fly to it.</summary>
    public ResultsPanel? resultsPanel;
    public GameObject? newBestMark;
    public Label? txtGold;
    public EffectGetCoin? effectGetCoin;
    /// <summary>The instant-retry key's element: collects nothing more and plays the song again.</summary>
    public Button? btnRetryKey;

    /// <summary>The gold reward of this win.</summary>
    public int Gold { get; private set; }
    /// <summary>The gold the screen shows the player as having (it counts up as coins arrive).</summary>
    public int ShownGold { get; private set; }
    /// <summary>A way out has been chosen (collect, video or retry); the buttons are off.</summary>
    public bool IsLeaving { get; private set; }

    private string songId = "";
    private Difficult diff;
    private bool videoPaid;
    private int bonusShown = -1;
    private Tween goldCount;

    protected override void Awake()
    {
        btnCollectGold?.OnClick.AddListener(OnClickBtnNoThank);
        btnX3Coin?.OnClick.AddListener(OnClickBtnX3Coin);
        btnRetryKey?.OnClick.AddListener(OnRetryKey);
    }

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, isHideMain);
        if (isShow)
        {
            effectWin?.SetActive(true);
            UIGameplayManager.Instance?.SetupWhenShowPopupWinLose(true);
            IsLeaving = false;
            SetInteractableButton(true);
            // Enter collects: the keyboard focus starts on the collect button.
            if (btnCollectGold != null) FocusSystem.Focus(btnCollectGold.GameObject);
            SoundManager.Instance?.PlaySoundWinClip();
            StartRoutine(BackgroundSound());
        }
        else
        {
            effectWin?.SetActive(false);
        }
    }

    /// <summary>Fills the screen for a win of <paramref name="songId"/> at <paramref name="diff"/>; called right after <see cref="Show"/>.</summary>
    public void Init(string songId, Difficult diff, PlayResults? results = null)
    {
        this.songId = songId;
        this.diff = diff;
        int stars = GetDateEndGame(songId, diff);
        Gold = stars * 15 + (int)diff * 25 + 50;
        if (txtCoin != null) txtCoin.Text = string.Format("收集 +{0}", Gold);
        btnX3Coin?.GameObject.SetActive(true);
        if (btnCollectGold != null) btnCollectGold.Interactable = true;
        videoPaid = false;
        bonusShown = -1;
        resultsPanel?.ShowSong(songId, diff);
        if (results != null) resultsPanel?.Show(results);
        newBestMark?.SetActive(results is { IsNewBest: true });
        goldCount.Kill();
        ShowGold(PlayerDataManager.Instance.GetGold() - Gold);
        Log.Info($"Win screen: {songId} {diff}, best {uiPointBar?.point ?? 0} of {uiPointBar?.maxPoint ?? 0}, {stars} stars, gold {Gold}");
        CountRatingWin();
    }

    /// <summary>Puts the stored best of the difficulty on the point bar and returns the stars it reaches.</summary>
    public int GetDateEndGame(string songId, Difficult diff)
    {
        int best = PlayerDataManager.Instance.GetSongData(songId).BestScore(diff);
        int max = DatabaseManager.Instance?.GetMaxScoreSong(songId, diff) ?? 0;
        if (uiPointBar == null) return WinReward.Stars(WinReward.Share(best, max), diff);
        uiPointBar.Init(best, max, diff);
        return uiPointBar.GetStarReached();
    }

    protected override void Update()
    {
        if (forceBar == null || txtCoinBonus == null) return;
        int bonus = Gold * forceBar.GetValue();
        if (bonus == bonusShown) return;
        bonusShown = bonus;
        txtCoinBonus.Text = string.Format("+{0}", bonus);
    }

    /// <summary>Collect: the coins fly to the purse, then back to the lobby with an interstitial.</summary>
    public void OnClickBtnNoThank()
    {
        if (IsLeaving) return;
        var sound = SoundManager.Instance;
        sound?.StopSound(SoundManager.GameSound.Win);
        sound?.PlaySoundRetry();
        Log.Info($"Win screen: collected {Gold} gold (gold {PlayerDataManager.Instance.GetGold()})");
        PlayCoins(btnCollectGold);
        StartRoutine(IEGoLobby(true));
    }

    public void OnClickBtnX3Coin()
    {
        if (IsLeaving) return;
        HalcyonAdManager.ShowAdsReward(OnRewardVideo, PlacementVideo, true);
    }

    /// <summary>The video's reward: the gold times the value under the needle when it arrives.</summary>
    public void OnRewardVideo(int x)
    {
        // Only an earned reward pays (the ad layer passes 1, or 2 for an interstitial in the video's place), and only once.
        if (x is not (1 or 2) || videoPaid) return;
        videoPaid = true;
        var sound = SoundManager.Instance;
        sound?.StopSound(SoundManager.GameSound.Win);
        sound?.PlaySoundReward();
        forceBar?.StopRunning();
        int multiplier = forceBar?.GetValue() ?? 1;
        // The plain gold is already paid; the video adds the rest of the multiplied amount.
        PlayerDataManager.Instance.AddGold(Gold * multiplier - Gold);
        Log.Info($"Win screen: video reward ×{multiplier}, {Gold * multiplier} gold in all (gold {PlayerDataManager.Instance.GetGold()})");
        if (!isShow) return;
        PlayCoins(btnX3Coin);
        btnX3Coin?.GameObject.SetActive(false);
        if (btnCollectGold != null) btnCollectGold.Interactable = false;
        StartRoutine(IEGoLobby(false));
    }

    /// <summary>The instant-retry key: the win's gold is kept, and the same song starts again.</summary>
    public void OnRetryKey()
    {
        if (IsLeaving) return;
        SoundManager.Instance?.StopSound(SoundManager.GameSound.Win);
        SoundManager.Instance?.PlaySoundRetry();
        Leave();
        UIGameplayManager.Instance?.RestartGame(true, PlacementCollect, () => Show(false, true), 0.5f);
    }

    public void SetInteractableButton(bool state)
    {
        if (btnCollectGold != null) btnCollectGold.Interactable = state;
        if (btnX3Coin != null) btnX3Coin.Interactable = state;
        if (btnRetryKey != null) btnRetryKey.Interactable = state;
    }

    public override void OnBackPressed() { }

    private IEnumerator IEGoLobby(bool isShowInter)
    {
        Leave();
        yield return Yielders.Get(1f);
        UIGameplayManager.Instance?.GoHome(isShowInter, PlacementCollect, () => Show(false, true), 0.5f);
    }

    private void Leave()
    {
        IsLeaving = true;
        SetInteractableButton(false);
    }

    private IEnumerator BackgroundSound()
    {
        yield return Yielders.Get(3.5f);
        SoundManager.Instance?.PlayFxSound(SoundManager.GameSound.Win);
    }

    /// <summary>Counts the win towards the rating prompt; the fifth win shows it, once in the game's life.</summary>
    private void CountRatingWin()
    {
        var store = GameServices.Store;
        if (store == null) return;
        if (store.GetInt(PlayerDataKey.IS_SHOW_RATE, 0) != 0 || store.GetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, 0) < 4)
        {
            store.SetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, store.GetInt(PlayerDataKey.NUMBER_WIN_SHOW_RATE, 0) + 1);
            return;
        }
        StartRoutine(ShowRating());
        store.SetInt(PlayerDataKey.IS_SHOW_RATE, 1);
    }

    private static IEnumerator ShowRating()
    {
        yield return Yielders.Get(0.5f);
        PopupRateGame.Instance?.Show();
    }

    /// <summary>Coins fly from <paramref name="from"/> to the purse; the purse counts up to the player's gold as they land.</summary>
    private void PlayCoins(Button? from)
    {
        if (from != null) effectGetCoin?.Play(from.Transform);
        int target = PlayerDataManager.Instance.GetGold();
        float flight = effectGetCoin == null ? 0f : effectGetCoin.SpeedShow + effectGetCoin.SpeedGet;
        goldCount.Kill();
        goldCount = Tween.To(() => ShownGold, ShowGold, target, 0.6f).SetDelay(flight).SetEase(Ease.OutQuad);
    }

    private void ShowGold(int gold)
    {
        ShownGold = gold;
        if (txtGold != null) txtGold.Text = ResultsPanel.FormatCount(gold);
    }

    protected override void OnDisable()
    {
        goldCount.Kill(complete: true);
    }
}
