using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Database;

namespace Halcyon.UI.Lobby;

/// <summary>
/// The practice screen a song's row opens: the music's speed (0.5× to 1.5× by 0.05), whether its pitch
/// follows, and a strip of the song's sections on which the run's start is chosen (a click, or the start
/// buttons) and, when wanted, the end of a passage to loop. Start hands the run to the screen flow.
/// </summary>
public sealed class UIPractice : UICanvas
{
    /// <summary>A run from a section starts this long before its first note, so the notes come in at their pace.</summary>
    public const double LeadSeconds = 1.0;

    public Label? txtSong;
    public Label? txtRate;
    public Label? txtMarks;
    public Button? btnSlower;
    public Button? btnFaster;
    public Button? btnPitch;
    public Button? btnStartEarlier;
    public Button? btnStartLater;
    public Button? btnLoopEarlier;
    public Button? btnLoopLater;
    public Button? btnLoopOff;
    public Button? btnStart;
    public Button? btnClose;
    /// <summary>The strip the sections are drawn on, left to right over the song's length.</summary>
    public RectTransform? strip;
    public Image? startMark;
    public Image? loopMark;
    /// <summary>Takes the run into the song.</summary>
    public ScreenFlow? flow;

    public static readonly Color PlayerSection = Color.FromHex("#6CF25A");
    public static readonly Color OpponentSection = Color.FromHex("#B066FF");
    public static readonly Color Chosen = Color.FromHex("#FFD34D");

    private readonly List<Image> sectionImages = new();
    private List<SongSection> sections = new();
    private SongData? song;
    private Difficult diff;
    private double length;

    /// <summary>The music's speed of the run.</summary>
    public double Rate { get; private set; } = 0.75;
    /// <summary>The section the run starts from (0: the song's start).</summary>
    public int StartSection { get; private set; }
    /// <summary>The last section of the looped passage, or −1 for no loop.</summary>
    public int LoopSection { get; private set; } = -1;
    public IReadOnlyList<SongSection> Sections => sections;

    protected override void Awake()
    {
        btnSlower?.OnClick.AddListener(() => SetRate(Rate - PlayMode.RateStep));
        btnFaster?.OnClick.AddListener(() => SetRate(Rate + PlayMode.RateStep));
        btnPitch?.OnClick.AddListener(TogglePitch);
        btnStartEarlier?.OnClick.AddListener(() => SetStart(StartSection - 1));
        btnStartLater?.OnClick.AddListener(() => SetStart(StartSection + 1));
        btnLoopEarlier?.OnClick.AddListener(() => SetLoop(LoopSection < 0 ? sections.Count - 1 : LoopSection - 1));
        btnLoopLater?.OnClick.AddListener(() => SetLoop(LoopSection < 0 ? StartSection : LoopSection + 1));
        btnLoopOff?.OnClick.AddListener(() => SetLoop(-1));
        btnStart?.OnClick.AddListener(StartRun);
        btnClose?.OnClick.AddListener(() => Show(false, true));
    }

    /// <summary>Shows the screen for <paramref name="data"/> at <paramref name="difficulty"/>: from its start, no loop, the last speed chosen.</summary>
    public void Open(SongData data, Difficult difficulty)
    {
        song = data;
        diff = difficulty;
        length = data.GetMusicLength();
        var chart = data.GetSongDataDiff(difficulty);
        sections = chart == null ? new List<SongSection>() : SongSections.Of(chart, data.timeDataOffset, length);
        if (sections.Count > 0) length = sections[^1].EndSeconds;
        StartSection = 0;
        LoopSection = -1;
        if (txtSong != null) txtSong.Text = $"{data.song}  ·  {difficulty}";
        Show(true, true);
        DrawStrip();
        Refresh();
        if (btnStart != null) FocusSystem.Focus(btnStart.GameObject);
    }

    /// <summary>The run as chosen: practice at the speed, from the start mark, looping to the loop mark.</summary>
    public PlayMode ChosenRun() => PlayMode.ForPractice(Rate, StartSeconds, LoopEndSeconds,
        GameServices.Settings?.PracticePitchFollowsRate == true);

    public double StartSeconds => StartSection <= 0 || StartSection >= sections.Count ? 0 : Math.Max(0, sections[StartSection].StartSeconds - LeadSeconds);
    public double LoopEndSeconds => LoopSection < 0 || LoopSection >= sections.Count ? 0 : sections[LoopSection].EndSeconds;

    public void SetRate(double rate)
    {
        Rate = PlayMode.CleanRate(rate);
        Refresh();
    }

    /// <summary>The section the run starts from; a loop that would end before it moves along with it.</summary>
    public void SetStart(int section)
    {
        StartSection = Math.Clamp(section, 0, Math.Max(0, sections.Count - 1));
        if (LoopSection >= 0 && LoopSection < StartSection) LoopSection = StartSection;
        Refresh();
    }

    /// <summary>The last section of the looped passage (never before the start), or −1 for none.</summary>
    public void SetLoop(int section)
    {
        LoopSection = section < 0 || sections.Count == 0 ? -1 : Math.Clamp(section, StartSection, sections.Count - 1);
        Refresh();
    }

    /// <summary>A click on the strip at <paramref name="share"/> of its width (0 at the song's start): the run starts from the section there.</summary>
    public void PickOnStrip(float share)
    {
        double at = Math.Clamp(share, 0, 1) * length;
        int index = sections.FindLastIndex(s => s.StartSeconds <= at);
        SetStart(Math.Max(0, index));
    }

    private void TogglePitch()
    {
        if (GameServices.Settings is not { } settings) return;
        settings.PracticePitchFollowsRate = !settings.PracticePitchFollowsRate;
        Refresh();
    }

    private void StartRun()
    {
        if (song == null) return;
        var play = ChosenRun();
        Show(false, true);
        flow?.PractiseSong(song.song, diff, play);
    }

    private void DrawStrip()
    {
        if (strip == null) return;
        float width = strip.SizeDelta.X, height = strip.SizeDelta.Y;
        for (int i = 0; i < sections.Count || i < sectionImages.Count; i++)
        {
            if (i >= sections.Count)
            {
                sectionImages[i].GameObject.SetActive(false);
                continue;
            }
            if (i >= sectionImages.Count)
            {
                var made = UiBuild.Image(strip, "Section" + i, null, new Vector2(0, 0.5f));
                made.RectTransform.Pivot = new Vector2(0, 0.5f);
                made.RaycastTarget = false;
                sectionImages.Add(made);
            }
            var s = sections[i];
            var image = sectionImages[i];
            image.GameObject.SetActive(true);
            float x = (float)(s.StartSeconds / length) * width, w = (float)((s.EndSeconds - s.StartSeconds) / length) * width;
            image.RectTransform.AnchoredPosition = new Vector2(x, 0);
            image.RectTransform.SizeDelta = new Vector2(MathF.Max(2, w - 3), height * (s.Player ? 0.8f : 0.5f));
        }
    }

    private void Refresh()
    {
        if (txtRate != null) txtRate.Text = PlayMode.RateText(Rate);
        if (btnPitch?.Caption is Label pitch)
            pitch.Text = GameServices.Settings?.PracticePitchFollowsRate == true ? "Pitch follows speed" : "Pitch kept";
        if (txtMarks != null)
            txtMarks.Text = $"Start {PlayMode.TimeText(StartSeconds)}  ·  "
                + (LoopSection < 0 ? "no loop" : $"loop to {PlayMode.TimeText(LoopEndSeconds)}");
        for (int i = 0; i < sections.Count && i < sectionImages.Count; i++)
        {
            bool chosen = i >= StartSection && (LoopSection < 0 ? i == StartSection : i <= LoopSection);
            sectionImages[i].Color = chosen ? Chosen : sections[i].Player ? PlayerSection : OpponentSection.WithAlpha(0.7f);
        }
        if (strip == null || length <= 0) return;
        Place(startMark, StartSeconds, true);
        Place(loopMark, LoopEndSeconds, LoopSection >= 0);
    }

    private void Place(Image? mark, double seconds, bool shown)
    {
        if (mark == null || strip == null) return;
        mark.GameObject.SetActive(shown);
        mark.RectTransform.AnchoredPosition = new Vector2((float)(seconds / length) * strip.SizeDelta.X, 0);
    }
}

/// <summary>The practice strip's clicks: the run starts from the section under the pointer.</summary>
public sealed class PracticeStrip : Component, IPointerDownHandler
{
    public UIPractice? screen;

    public void OnPointerDown(PointerEventData eventData)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(corners);
        float width = corners[2].X - corners[0].X;
        if (width > 0) screen?.PickOnStrip((eventData.Position.X - corners[0].X) / width);
    }
}
