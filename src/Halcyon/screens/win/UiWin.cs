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
/// The screen after a won song: it shows the reward the game's result carries (the stored best on the
/// point bar with its stars, the gold of the win) and offers two ways back to the lobby: collect it as it
/// is, or watch a video to multiply it by the value under the swinging needle. The game's figures stand
/// below the bar. The plain gold is already in the player's purse when the screen opens (the win pays it
/// with the record); collecting shows it arriving, and the video adds the rest of the multiplied amount
/// through the wallet. The fifth win also asks for a rating, once.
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
    /// <summary>The line over the video button; a watched replay has no video to offer.</summary>
    public Label? videoHint;
    /// <summary>Plays the game just won back (shown when its replay was kept).</summary>
    public Button? btnWatch;
    /// <summary>The player's gold, which the video's bonus is paid into.</summary>
    public Wallet? wallet;
    /// <summary>Takes the way back to the lobby, the retry and the rating prompt.</summary>
    public ScreenFlow? flow;

    /// <summary>What this win pays, as the game's result hands it over.</summary>
    public SongReward? Reward { get; private set; }
    /// <summary>The gold reward of this win.</summary>
    public int Gold => Reward?.Gold ?? 0;
    /// <summary>The gold the screen shows the player as having (it counts up as coins arrive).</summary>
    public int ShownGold { get; private set; }
    /// <summary>A way out has been chosen (collect, video or retry); the buttons are off.</summary>
    public bool IsLeaving { get; private set; }

    private bool videoPaid;
    private int bonusShown = -1;
    private Tween goldCount;

    protected override void Awake()
    {
        btnCollectGold?.OnClick.AddListener(OnClickBtnNoThank);
        btnX3Coin?.OnClick.AddListener(OnClickBtnX3Coin);
        btnRetryKey?.OnClick.AddListener(OnRetryKey);
        btnWatch?.OnClick.AddListener(OnClickWatch);
    }

    // The replay of the game shown, or null.
    private string? replayFile;

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, isHideMain);
        if (isShow)
        {
            effectWin?.SetActive(true);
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

    /// <summary>
    /// Fills the screen for a win of <paramref name="songId"/> at <paramref name="diff"/> with what
    /// <paramref name="results"/> came to and pay; called right after <see cref="Show"/>.
    /// </summary>
    public void Init(string songId, Difficult diff, PlayResults results)
    {
        replayFile = results.ReplayFile;
        btnWatch?.GameObject.SetActive(replayFile != null);
        if (results.Watched)
        {
            InitWatched(songId, diff, results);
            return;
        }
        var reward = results.Reward ?? throw new ArgumentException("The win screen opens only on a won game's result.", nameof(results));
        Reward = reward;
        ShowPayingParts(true);
        uiPointBar?.Init(reward.Best, reward.MaxScore, reward.Difficulty);
        if (txtCoin != null) txtCoin.Text = string.Format("收集 +{0}", Gold);
        if (btnCollectGold != null) btnCollectGold.Interactable = true;
        videoPaid = false;
        bonusShown = -1;
        resultsPanel?.ShowSong(songId, diff);
        resultsPanel?.Show(results);
        newBestMark?.SetActive(results.IsNewBest);
        goldCount.Kill();
        ShowGold(Wallet.Balance - Gold);
        Log.Info($"Win screen: {songId} {diff}, best {reward.Best} of {reward.MaxScore}, {reward.Stars} stars, gold {Gold}");
        CountRatingWin();
    }

    /// <summary>A watched replay's win: its figures, no gold, no video, no best; collect only leads home.</summary>
    private void InitWatched(string songId, Difficult diff, PlayResults results)
    {
        Reward = null;
        ShowPayingParts(false);
        if (txtCoin != null) txtCoin.Text = "Done";
        if (btnCollectGold != null) btnCollectGold.Interactable = true;
        videoPaid = true;
        resultsPanel?.ShowSong(songId, diff);
        resultsPanel?.Show(results);
        newBestMark?.SetActive(false);
        goldCount.Kill();
        ShowGold(Wallet.Balance);
        Log.Info($"Win screen: a replay of {songId} {diff} watched, score {results.Score}");
    }

    // The point bar, the dial and the video: what a paying win shows and a watched replay does not.
    private void ShowPayingParts(bool shown)
    {
        uiPointBar?.GameObject.SetActive(shown);
        forceBar?.GameObject.SetActive(shown);
        videoHint?.GameObject.SetActive(shown);
        btnX3Coin?.GameObject.SetActive(shown);
    }

    /// <summary>Plays the game shown back, behind the cover.</summary>
    public void OnClickWatch()
    {
        if (IsLeaving || replayFile == null) return;
        SoundManager.Instance?.StopSound(SoundManager.GameSound.Win);
        if (flow != null && flow.WatchReplay(replayFile, () => Show(false, true)) == null) Leave();
    }

    private Wallet Wallet => Wallet.Wired(wallet, this);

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
        Log.Info($"Win screen: collected {Gold} gold (gold {Wallet.Balance})");
        // A watched replay paid nothing: no coins fly.
        if (Reward != null) PlayCoins(btnCollectGold);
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
        var reward = Reward ?? throw new InvalidOperationException("The win screen was shown without its reward.");
        Wallet.Earn(reward.VideoBonus(multiplier), GoldSource.WinVideo);
        Log.Info($"Win screen: video reward ×{multiplier}, {reward.WithVideo(multiplier)} gold in all (gold {Wallet.Balance})");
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
        flow?.Retry(true, PlacementCollect, () => Show(false, true), 0.5f);
    }

    public void SetInteractableButton(bool state)
    {
        if (btnCollectGold != null) btnCollectGold.Interactable = state;
        if (btnX3Coin != null) btnX3Coin.Interactable = state;
        if (btnRetryKey != null) btnRetryKey.Interactable = state;
        if (btnWatch != null) btnWatch.Interactable = state;
    }

    public override void OnBackPressed() { }

    private IEnumerator IEGoLobby(bool isShowInter)
    {
        Leave();
        yield return Yielders.Get(1f);
        flow?.GoHome(isShowInter, PlacementCollect, () => Show(false, true), 0.5f);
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

    private IEnumerator ShowRating()
    {
        yield return Yielders.Get(0.5f);
        flow?.ShowRatePrompt();
    }

    /// <summary>Coins fly from <paramref name="from"/> to the purse; the purse counts up to the player's gold as they land.</summary>
    private void PlayCoins(Button? from)
    {
        if (from != null) effectGetCoin?.Play(from.Transform);
        int target = Wallet.Balance;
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
