using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.PlayerData;
using Halcyon.Tovo;
using Halcyon.Utils;

namespace Halcyon.UI.Lobby;

/// <summary>
/// One song row of the list: name, opponent avatar, difficulty selector, the stars of the chosen
/// difficulty, hot/new badges and either the play button (owned songs) or unlock-with-gold and
/// play-once-for-a-video. A row is bound again and again to other songs as the list scrolls. With the
/// keyboard, ← and → turn the difficulty; the main button (play, else unlock) takes the focus.
/// </summary>
public sealed class UISongItem : Component, IFocusMoveHandler
{
    public const string PriceText = "500";
    public const string NotEnoughGold = "金币不够 ";
    public const string InterPlaySong = "inter_play_song_";
    public const string RewardPlaySong = "reward_play_song_";

    public Label? textSongName;
    public Image? imgAvatar;
    public Image? imgBg;
    /// <summary>[0] even row, [1] odd row, [2] new song, [3] hot song.</summary>
    public List<Sprite> spriteBg = new();
    public Label? textPrice;
    public Button? btnBuy;
    public Button? btnPlayAds;
    public Button? btnPlay;
    public Button? btnNextDiff;
    public Button? btnPrevDiff;
    /// <summary>Opens the song's score history (Tab reaches it from the play button).</summary>
    public Button? btnHistory;
    public Image? imgDiff;
    public Label? textDiff;
    public List<Sprite> listSpriteDiff = new();
    public List<Color> listColorDiff = new();
    /// <summary>Lit and unlit star per difficulty: [0]/[1] EASY, [2]/[3] NORMAL, [4]/[5] HARD.</summary>
    public List<Sprite> listSpriteStar = new();
    public List<Image> listImageStar = new();
    public GameObject? StarContainer;
    public GameObject? imgHot;
    public GameObject? imgNew;
    /// <summary>A line under the name for what is happening to the song (its audio being prepared, say); hidden when empty.</summary>
    public Label? textStatus;
    public PlayerSongData? playerSongData;
    public SongData? songData;
    public Difficult currentDiff;
    public float rate;
    public Sprite? cacheStarOn;
    public Sprite? cacheStarOff;

    /// <summary>The list that shows the row, and the row's place in it (its background alternates by it).</summary>
    public UISongsManager? owner;
    public int index;

    private static readonly string[] DiffNames = { "EASY", "NORMAL", "HARD" };

    /// <summary>The button Enter presses: play when the song is owned, else unlock.</summary>
    public Button? MainButton => IsOwned ? btnPlay : btnBuy;

    /// <summary>Owned in the player's record, or a song of the player's own (never sold back to them).</summary>
    public bool IsOwned => playerSongData is { IsOwned: true } || (songData != null && owner?.IsPlayersOwnSong(songData) == true);

    protected override void Awake()
    {
        btnBuy?.OnClick.AddListener(OnBuy);
        btnPlay?.OnClick.AddListener(OnPlay);
        btnPlayAds?.OnClick.AddListener(OnPlayAds);
        btnNextDiff?.OnClick.AddListener(OnNextDiff);
        btnPrevDiff?.OnClick.AddListener(OnPrevDiff);
        btnHistory?.OnClick.AddListener(OnHistory);
    }

    /// <summary>Opens the song's score history: its best runs and last plays, with their replays.</summary>
    public void OnHistory()
    {
        if (songData != null) owner?.flow?.OpenHistory(songData.song, userSong?.DisplayName ?? songData.song);
    }

    /// <summary>Shows <paramref name="data"/>: its record, the easiest difficulty not yet mastered with three stars (or the one chosen on it since its tab opened).</summary>
    public void Init(SongData data)
    {
        userSong = owner?.UserSongOf(data);
        if (textSongName != null) textSongName.Text = userSong?.DisplayName ?? data.song;
        if (textPrice != null) textPrice.Text = PriceText;
        currentDiff = Difficult.EASY;
        UpdateUIDiff();
        songData = data;
        playerSongData = Records.GetSongData(data.song);
        DontShow3StartOnInit();
        if (owner != null && owner.ChosenDifficulty(data.song) is { } chosen && chosen != currentDiff)
        {
            currentDiff = chosen;
            UpdateUIDiff();
            UpdateStar();
        }
        shownPercent = NothingShown;
        SetStatus("");
        UpdateUIDataSong();
        ShowAnalysis();
        ShowMadeHere();
    }

    /// <summary>Reads the song's record again and redraws badges, buttons and stars; the difficulty shown stays.</summary>
    public void ShowRecord()
    {
        if (songData == null) return;
        playerSongData = Records.GetSongData(songData.song);
        UpdateUIDataSong();
    }

    private PlayerDataManager Records => (owner ?? throw new InvalidOperationException("A song row is shown only by its list.")).Player;

    /// <summary>The song of the player's own this row shows, or null for a catalogue song.</summary>
    private UserSong? userSong;
    private int shownPercent = NothingShown;
    // What the status line shows besides a percentage.
    private const int NothingShown = -1, Waiting = -2;

    /// <summary>The status line of a song whose charts are being made from its music.</summary>
    public static string AnalysingText(double progress) => $"analysing… {(int)Math.Floor(Math.Clamp(progress, 0, 1) * 100)} %";

    /// <summary>The status line of a song waiting for the songs before it to be analysed.</summary>
    public const string WaitingText = "waiting to be analysed…";

    /// <summary>Whether the row's song can be started now (a song of the player's own once its charts are made).</summary>
    public bool IsPlayable => userSong == null || userSong.State == UserSongState.Ready;

    protected override void Update() => ShowAnalysis();

    /// <summary>While the song is analysed, the play button waits and the status line counts up; the list binds the row again when it is done.</summary>
    private void ShowAnalysis()
    {
        if (btnPlay != null) btnPlay.Interactable = IsPlayable;
        if (userSong is not { State: UserSongState.Analysing } song) return;
        int percent = song.Started ? (int)Math.Floor(Math.Clamp(song.Progress, 0, 1) * 100) : Waiting;
        if (percent == shownPercent) return;
        shownPercent = percent;
        SetStatus(song.Started ? AnalysingText(song.Progress) : WaitingText);
    }

    /// <summary>The status line of a difficulty of a song read from charts of other formats that none of them fits: the chart maker made it.</summary>
    public static string MadeHereText(Difficult diff) => $"{diff} made here from the music";

    /// <summary>Says when the chosen difficulty of a song read from charts was made here rather than read.</summary>
    private void ShowMadeHere()
    {
        if (userSong is not { State: UserSongState.Ready, MadeHere.Count: > 0 } song) return;
        SetStatus(song.MadeHere.Contains(currentDiff) ? MadeHereText(currentDiff) : "");
    }

    /// <summary>Shows a status line under the name, or hides it for an empty text.</summary>
    public void SetStatus(string text)
    {
        if (textStatus == null) return;
        textStatus.Text = text;
        textStatus.GameObject.SetActive(text.Length > 0);
    }

    public void OnNextDiff()
    {
        SoundManager.Instance?.PlaySoundButton();
        StepDiff(1);
    }

    public void OnPrevDiff()
    {
        SoundManager.Instance?.PlaySoundButton();
        StepDiff(-1);
    }

    private void StepDiff(int step)
    {
        currentDiff = (Difficult)(((int)currentDiff + step + 3) % 3);
        Chosen();
    }

    /// <summary>Selects a difficulty by number: 0 to 2 as they are, below 0 HARD, 3 and above EASY. No sound.</summary>
    public void OnChangeDiff(int diffIdx)
    {
        currentDiff = diffIdx switch { < 0 => Difficult.HARD, > 2 => Difficult.EASY, _ => (Difficult)diffIdx };
        Chosen();
    }

    private void Chosen()
    {
        UpdateUIDiff();
        UpdateStar();
        ShowMadeHere();
        if (songData != null) owner?.RememberDifficulty(songData.song, currentDiff);
    }

    /// <summary>Unlocks the song for 500 gold through the wallet, or says there is not enough.</summary>
    public void OnBuy()
    {
        var data = PlayerDataManager.Instance;
        if (songData == null || playerSongData == null) return;
        var wallet = owner?.wallet ?? throw new InvalidOperationException("The song row's list has no wallet to buy with.");
        bool hadFocus = btnBuy != null && FocusSystem.Focused == btnBuy.GameObject;
        var result = wallet.Buy(Purchase.Song(data, songData.song));
        if (result == PurchaseResult.NotEnoughGold)
        {
            SoundManager.Instance?.PlaySoundButton();
            Toast.Show(NotEnoughGold, 2f, UiStyle.Orange, ToastPosition.Top);
            return;
        }
        if (result == PurchaseResult.Bought) SoundManager.Instance?.PlaySoundReward();
        // The row shows the record as stored now, with whatever it gained since the row was drawn.
        playerSongData = data.GetSongData(songData.song);
        UpdateUIDataSong();
        if (hadFocus && btnPlay != null) FocusSystem.Focus(btnPlay.GameObject);
    }

    /// <summary>Starts an owned song: an interstitial first, except before the very first song.</summary>
    public void OnPlay()
    {
        if (songData != null && IsPlayable) owner?.flow?.PlaySong(songData.song, currentDiff);
    }

    /// <summary>Plays a locked song once for a rewarded video; it stays locked.</summary>
    public void OnPlayAds()
    {
        if (songData == null) return;
        HalcyonAdManager.ShowAdsReward(OnRewardPlayAds, RewardPlaySong + songData.song, true);
    }

    /// <summary>The video was watched to its end: the song starts once, still locked.</summary>
    public void OnRewardPlayAds(int x)
    {
        if (songData != null) owner?.flow?.StartSong(songData.song, currentDiff, false);
    }

    /// <summary>Returns the row to its list's spare rows.</summary>
    public void Despawn() => SimplePool.Despawn(GameObject);

    public void UpdateUIDataSong()
    {
        if (imgBg != null && spriteBg.Count >= 2) imgBg.Sprite = spriteBg[index % 2 == 1 ? 1 : 0];
        bool owned = IsOwned;
        btnBuy?.GameObject.SetActive(!owned);
        btnPlayAds?.GameObject.SetActive(!owned);
        btnPlay?.GameObject.SetActive(owned);
        StarContainer?.SetActive(owned);
        if (imgAvatar != null && songData != null)
        {
            var character = DatabaseManager.Instance?.GetCharacterInfo(songData.song);
            imgAvatar.Sprite = character?.iconSong;
            imgAvatar.GameObject.SetActive(imgAvatar.Sprite != null);
        }
        CheckHotOrNew();
        UpdateStar();
    }

    /// <summary>New wins over hot: its badge and background.</summary>
    public void CheckHotOrNew()
    {
        imgHot?.SetActive(false);
        imgNew?.SetActive(false);
        if (playerSongData == null) return;
        if (playerSongData.IsNew)
        {
            imgNew?.SetActive(true);
            if (imgBg != null && spriteBg.Count > 2) imgBg.Sprite = spriteBg[2];
        }
        else if (playerSongData.IsHot)
        {
            imgHot?.SetActive(true);
            if (imgBg != null && spriteBg.Count > 3) imgBg.Sprite = spriteBg[3];
        }
    }

    public void UpdateStar()
    {
        int max = songData == null ? 0 : DatabaseManager.Instance?.GetMaxScoreSong(songData.song, currentDiff) ?? 0;
        rate = SongReward.Share(ScoreOf(currentDiff), max);
        int d = (int)currentDiff;
        cacheStarOn = listSpriteStar.Count > 2 * d ? listSpriteStar[2 * d] : null;
        cacheStarOff = listSpriteStar.Count > 2 * d + 1 ? listSpriteStar[2 * d + 1] : null;
        UpdateUIStar(SongReward.StarsFor(rate, currentDiff));
    }

    /// <summary>Lights the first <paramref name="amount"/> stars.</summary>
    public void UpdateUIStar(int amount)
    {
        for (int i = 0; i < listImageStar.Count; i++)
            listImageStar[i].Sprite = i < amount ? cacheStarOn : cacheStarOff;
    }

    /// <summary>The stars shown now (for the screen's readers and tests).</summary>
    public int LitStars
    {
        get
        {
            int lit = 0;
            foreach (var star in listImageStar)
                if (star.Sprite != null && star.Sprite == cacheStarOn) lit++;
            return lit;
        }
    }

    public void UpdateUIDiff()
    {
        int d = (int)currentDiff;
        if (textDiff != null)
        {
            if (listColorDiff.Count > d) textDiff.Color = listColorDiff[d];
            textDiff.Text = DiffNames[d];
        }
        if (imgDiff != null && listSpriteDiff.Count > d) imgDiff.Sprite = listSpriteDiff[d];
    }

    /// <summary>Opens at NORMAL when EASY has three stars, at HARD when NORMAL has them too.</summary>
    public void DontShow3StartOnInit()
    {
        if (songData == null || playerSongData == null) return;
        var before = currentDiff;
        bool easy = Rate(Difficult.EASY) >= GameConfig.GetRateStarByDiff(3, Difficult.EASY);
        bool normal = Rate(Difficult.NORMAL) >= GameConfig.GetRateStarByDiff(3, Difficult.NORMAL);
        if (easy && normal) currentDiff = Difficult.HARD;
        else if (easy) currentDiff = Difficult.NORMAL;
        if (currentDiff == before) return;
        UpdateUIDiff();
        UpdateStar();
    }

    private float Rate(Difficult diff)
    {
        int max = songData!.GetMaxScore(diff);
        return max == 0 ? 0 : (float)ScoreOf(diff) / max;
    }

    private int ScoreOf(Difficult diff) => playerSongData?.BestScore(diff) ?? 0;

    /// <summary>← and → turn the difficulty; the other moves go on to the list.</summary>
    public bool OnFocusMove(FocusMove move, GameObject focused)
    {
        switch (move)
        {
            case FocusMove.Left: OnPrevDiff(); return true;
            case FocusMove.Right: OnNextDiff(); return true;
            default: return false;
        }
    }
}
