// Field names are the panel's as the rest of the game knows them.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon.UI.Lobby;

/// <summary>
/// The everyone-sings-it panel of the song list: two singers drawn at random, a difficulty, and three
/// ways to start a song drawn from the whole catalogue in mashup mode: free once a UTC day, then for
/// 200 gold, or for a rewarded video at any time.
/// </summary>
public sealed class UIMashupItem : Component
{
    public const int Price = Utils.GameConfig.GOLD_PLAY_EVERYONE_SINGS_IT;
    /// <summary>Free plays a day.</summary>
    public const int FreePlaysDaily = 1;
    public const string TutorialSong = "Tutorial";
    public const string FallbackSong = "Pavelor";
    /// <summary>Draws that may give the tutorial before the fallback song is taken.</summary>
    public const int MaxDraws = 20;

    public Label? textSongName;
    public Image? imgLeft;
    public Image? imgRight;
    public List<Sprite?> listSpriteLeft = new();
    public List<Sprite?> listSpriteRigt = new();
    public Label? textPrice;
    public Button? btnPlayGold;
    public Button? btnPlayAds;
    public Button? btnPlayFree;
    public Button? btnNextDiff;
    public Button? btnPrevDiff;
    public Image? imgDiff;
    public Label? textDiff;
    public List<Sprite?> listSpriteDiff = new();
    public List<Color> listColorDiff = new();
    public Difficult currentDiff;

    /// <summary>Draws the portraits and the song; tests seed it.</summary>
    public Random random = Random.Shared;
    /// <summary>Starts a song in the play flow (identifier, difficulty, mashup); set by the song list's builder.</summary>
    public Action<string, Difficult, bool>? play;
    /// <summary>The player's gold, which a gold play is paid with; set by the song list's builder.</summary>
    public PlayerData.Wallet? wallet;

    private bool started;

    private static PlayerDataManager Data => PlayerDataManager.Instance;

    protected override void Start()
    {
        btnPlayGold?.OnClick.AddListener(OnPlayGold);
        btnPlayFree?.OnClick.AddListener(OnPlayFree);
        btnPlayAds?.OnClick.AddListener(OnPlayAds);
        btnNextDiff?.OnClick.AddListener(OnNextDiff);
        btnPrevDiff?.OnClick.AddListener(OnPrevDiff);
        if (textPrice != null) textPrice.Text = Price.ToString();
        currentDiff = Difficult.NORMAL;
        started = true;
        UpdateUIDiff();
        UpdateUIDataSong();
    }

    /// <summary>Redraws the panel; the song list calls it each time the tab is shown.</summary>
    public void Init()
    {
        if (!started) return; // the first showing draws itself when the panel starts
        UpdateUIDiff();
        UpdateUIDataSong();
    }

    public void UpdateUIDiff()
    {
        int i = (int)currentDiff;
        if (textDiff != null)
        {
            if (i < listColorDiff.Count) textDiff.Color = listColorDiff[i];
            textDiff.Text = currentDiff.ToString();
        }
        if (imgDiff != null && i < listSpriteDiff.Count) imgDiff.Sprite = listSpriteDiff[i];
    }

    /// <summary>Free or gold (by the day's free plays), video always; two new portraits.</summary>
    public void UpdateUIDataSong()
    {
        Log.Info("Mashup panel drawn");
        btnPlayAds?.GameObject.SetActive(true);
        bool free = Data.GetNumFreePlayMashupDaily() <= 0;
        btnPlayGold?.GameObject.SetActive(!free);
        btnPlayFree?.GameObject.SetActive(free);
        Portrait(imgLeft, listSpriteLeft);
        Portrait(imgRight, listSpriteRigt);
    }

    private void Portrait(Image? image, List<Sprite?> pictures)
    {
        if (image == null || pictures.Count == 0) return;
        image.Sprite = pictures[random.Next(pictures.Count)];
        image.SetNativeSize();
    }

    public void OnNextDiff()
    {
        currentDiff = currentDiff == Difficult.HARD ? Difficult.EASY : currentDiff + 1;
        UpdateUIDiff();
    }

    public void OnPrevDiff()
    {
        currentDiff = currentDiff == Difficult.EASY ? Difficult.HARD : currentDiff - 1;
        UpdateUIDiff();
    }

    /// <summary>Selects a difficulty: 0 to 2 as given, HARD below, EASY above.</summary>
    public void OnChangeDiff(int diffIdx)
    {
        currentDiff = diffIdx < 0 ? Difficult.HARD : diffIdx > 2 ? Difficult.EASY : (Difficult)diffIdx;
        UpdateUIDiff();
    }

    public void OnPlayFree()
    {
        if (Data.GetNumFreePlayMashupDaily() >= FreePlaysDaily) return;
        if (Data.GetIsPlayingFirstTime()) HalcyonAdManager.ShowInterstitial("inter_play_everyone_sings_it");
        else Data.SetPlayFirstTime();
        Data.SetNumFreePlayMashupDaily(Data.GetNumFreePlayMashupDaily() + 1);
        StopLobbyMusic();
        SoundManager.Instance?.PlayPlayButton();
        PlayMashup();
        UpdateUIDataSong();
    }

    public void OnPlayGold()
    {
        var gold = wallet ?? throw new InvalidOperationException("The mashup panel has no wallet to pay a play with.");
        if (gold.Buy(PlayerData.Purchase.MashupPlay()) != PlayerData.PurchaseResult.Bought)
        {
            Toast.Show("金币不够 ", 2f, UiStyle.Orange, ToastPosition.Top);
            return;
        }
        HalcyonAdManager.ShowInterstitial("inter_play_everyone_sings_it");
        SoundManager.Instance?.PlaySoundReward();
        PlayMashup();
    }

    public void OnPlayAds() => HalcyonAdManager.ShowAdsReward(OnRewardPlayAds, "reward_play_everyone_sings_it", true);

    public void OnRewardPlayAds(int x)
    {
        StopLobbyMusic();
        SoundManager.Instance?.PlayPlayButton();
        PlayMashup();
    }

    /// <summary>Starts a song drawn from the whole catalogue, owned or not, never the tutorial, in mashup mode.</summary>
    public void PlayMashup() =>
        (play ?? throw new InvalidOperationException("The mashup panel has no play flow to start a song with."))(DrawSong(), currentDiff, true);

    /// <summary>A song drawn from the whole catalogue with <see cref="DrawSong(IReadOnlyList{string}, Random)"/>.</summary>
    public string DrawSong() =>
        DrawSong(DatabaseManager.Instance?.GetSongsDictionary().Keys.ToList() ?? new List<string>(), random);

    /// <summary>
    /// A song drawn uniformly from <paramref name="songs"/> (the catalogue's order); the tutorial is drawn
    /// again, and after <see cref="MaxDraws"/> tutorials in a row the fallback song is taken.
    /// </summary>
    public static string DrawSong(IReadOnlyList<string> songs, Random random)
    {
        if (songs.Count == 0) return FallbackSong;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            string id = songs[random.Next(songs.Count)];
            if (id != TutorialSong) return id;
        }
        return FallbackSong;
    }

    private static void StopLobbyMusic() => SoundManager.Instance?.StopSound(SoundManager.GameSound.Lobby);
}
