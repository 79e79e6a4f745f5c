using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The figures a player reads at the end of a song, on both end screens: the judgement counts, the
/// longest combo, the accuracy, the score, a histogram of every timed press from early to late with the
/// judgement windows marked, the mean timing and its spread.
/// </summary>
public sealed class ResultsPanel : Component
{
    public Label? txtSong;
    /// <summary>Names the song as everywhere else it appears.</summary>
    public Catalogue.ISongTitles? titles;
    public Image? diffBadge;
    public Label? txtDiff;
    /// <summary>The badge pictures of EASY, NORMAL and HARD.</summary>
    public List<Engine.Graphics.Sprite> diffBadges = new();
    public Label? txtPerfect;
    public Label? txtGood;
    public Label? txtNotBad;
    public Label? txtMiss;
    public Label? txtCombo;
    public Label? txtAccuracy;
    public Label? txtScore;
    /// <summary>"mean +4 ms late · spread 12 ms".</summary>
    public Label? txtTiming;
    public Label? txtEarlyLimit;
    public Label? txtLateLimit;
    /// <summary>The histogram's bars, early to late, standing on the area's bottom edge.</summary>
    public List<Image> bars = new();
    public float barMaxHeight = 150f;
    /// <summary>The area the bars and markers span, centred on 0 ms.</summary>
    public RectTransform? histogramArea;
    /// <summary>Marks at −perfect, +perfect, −good, +good.</summary>
    public List<RectTransform> windowMarks = new();

    public static readonly Color PerfectColour = Color.FromHex("#FFD34D");
    public static readonly Color GoodColour = Color.FromHex("#5FF2FF");
    public static readonly Color NotBadColour = Color.FromHex("#FF9A1F");
    public static readonly Color MissColour = Color.FromHex("#FF4F7B");

    /// <summary>"PRACTICE · 0.75× · from 1:05", over a practice run's figures; hidden for an ordinary play.</summary>
    public Label? practiceMark;
    /// <summary>"Apply −12 ms": takes the play's mean timing into the song's own offset (the global one stays).</summary>
    public Button? applyOffset;

    private int[] bins = Array.Empty<int>();
    private string songId = "";
    private int applyMs;

    protected override void Awake() => applyOffset?.OnClick.AddListener(ApplyOffset);

    /// <summary>The song's name and its difficulty's badge.</summary>
    public void ShowSong(string songId, Database.Difficult diff)
    {
        this.songId = songId;
        if (txtSong != null) txtSong.Text = titles?.TitleOf(songId) ?? songId;
        if (txtDiff != null) txtDiff.Text = diff.ToString();
        if (diffBadge != null && (int)diff < diffBadges.Count) diffBadge.Sprite = diffBadges[(int)diff];
    }

    /// <summary>Fills the panel with the figures of a finished game.</summary>
    public void Show(PlayResults results)
    {
        Set(txtPerfect, results.Perfect);
        Set(txtGood, results.Good);
        Set(txtNotBad, results.NotBad);
        Set(txtMiss, results.Misses);
        Set(txtCombo, results.MaxCombo);
        Set(txtScore, results.Score);
        if (txtAccuracy != null) txtAccuracy.Text = FormatAccuracy(results.Accuracy);
        if (txtTiming != null) txtTiming.Text = FormatTiming(results);
        var w = results.Windows;
        if (txtEarlyLimit != null) txtEarlyLimit.Text = string.Format(CultureInfo.InvariantCulture, "−{0:0} ms", w.NotBadMs);
        if (txtLateLimit != null) txtLateLimit.Text = string.Format(CultureInfo.InvariantCulture, "+{0:0} ms", w.NotBadMs);
        DrawHistogram(results);
        ShowApply(results);
        if (practiceMark != null)
        {
            practiceMark.GameObject.SetActive(results.Play.Practice);
            practiceMark.Text = results.Play.Describe();
        }
    }

    /// <summary>
    /// The mean timing in whole ms of heard time (a practice rate's song milliseconds turned back into it)
    /// that Apply would add to the song's offset; 0 when there is nothing to apply.
    /// </summary>
    public static int OffsetToApply(PlayResults results) =>
        results.Offsets.Count == 0 ? 0 : (int)Math.Round(results.MeanOffsetMs / results.Play.Rate, MidpointRounding.AwayFromZero);

    private void ShowApply(PlayResults results)
    {
        if (applyOffset == null) return;
        applyMs = OffsetToApply(results);
        applyOffset.GameObject.SetActive(applyMs != 0 && songId.Length > 0);
        applyOffset.Interactable = true;
        SetApplyCaption("Apply " + GameplayOptions.Milliseconds(applyMs));
    }

    // A press late on average means the song is heard later than it is judged: its offset grows by the mean.
    private void ApplyOffset()
    {
        if (GameServices.Settings is not { } settings || applyMs == 0 || songId.Length == 0) return;
        settings.SetSongOffsetMs(songId, settings.SongOffsetMs(songId) + applyMs);
        applyMs = 0;
        applyOffset!.Interactable = false;
        SetApplyCaption("Song offset " + GameplayOptions.Milliseconds(settings.SongOffsetMs(songId)));
    }

    private void SetApplyCaption(string text)
    {
        if (applyOffset?.Caption is Label caption) caption.Text = text;
    }

    /// <summary>"96.4%": one decimal, rounded down so that only a game of nothing but perfects reads 100%.</summary>
    public static string FormatAccuracy(double accuracy) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", Math.Floor(accuracy * 1000) / 10);

    /// <summary>The mean timing with its side and the spread; or that no press was timed.</summary>
    public static string FormatTiming(PlayResults results)
    {
        if (results.Offsets.Count == 0) return "no timed presses";
        double mean = results.MeanOffsetMs;
        int rounded = (int)Math.Round(mean, MidpointRounding.AwayFromZero);
        string side = rounded < 0 ? " early" : rounded > 0 ? " late" : " on time";
        return string.Format(CultureInfo.InvariantCulture, "mean {0}{1} ms{2}  ·  spread {3:0} ms",
            rounded > 0 ? "+" : rounded < 0 ? "−" : "±", Math.Abs(rounded), side, results.OffsetSpreadMs);
    }

    /// <summary>Thousands grouped with a space, as the game's counters write them: "12 500".</summary>
    public static string FormatCount(int value) =>
        value.ToString("#,0", CultureInfo.InvariantCulture).Replace(",", " ").Replace("-", "−");

    private static void Set(Label? label, int value)
    {
        if (label != null) label.Text = FormatCount(value);
    }

    private void DrawHistogram(PlayResults results)
    {
        if (bins.Length != bars.Count) bins = new int[bars.Count];
        results.FillHistogram(bins);
        int most = 0;
        foreach (int b in bins) most = Math.Max(most, b);
        var w = results.Windows;
        float range = w.NotBadMs;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            // A bin with presses is at least a sliver tall, so a single early press still shows.
            float h = bins[i] == 0 || most == 0 ? 4f : MathF.Max(10f, barMaxHeight * bins[i] / most);
            bar.RectTransform.SizeDelta = new System.Numerics.Vector2(bar.RectTransform.SizeDelta.X, h);
            float centreMs = range * ((i + 0.5f) / bars.Count * 2 - 1);
            float at = MathF.Abs(centreMs);
            var colour = at <= w.PerfectMs ? PerfectColour : at <= w.GoodMs ? GoodColour : NotBadColour;
            bar.Color = bins[i] == 0 ? colour.WithAlpha(0.25f) : colour;
        }
        if (histogramArea == null || windowMarks.Count < 4 || range <= 0) return;
        float half = histogramArea.SizeDelta.X / 2;
        float[] at4 = { -w.PerfectMs, w.PerfectMs, -w.GoodMs, w.GoodMs };
        for (int i = 0; i < 4; i++)
            windowMarks[i].AnchoredPosition = new System.Numerics.Vector2(at4[i] / range * half, windowMarks[i].AnchoredPosition.Y);
    }
}
