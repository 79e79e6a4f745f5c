using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The live hit-error bar under the lanes: the game's judgement windows drawn from early (left) to late
/// (right), and every timed judgement a tick at its offset in its window's colour, fading over
/// <see cref="FadeSeconds"/>. Shown in the games whose player asked for it; a fixed ring of ticks, so a
/// judgement allocates nothing.
/// </summary>
public sealed class HitErrorBar : Component
{
    public const float FadeSeconds = 2.5f;

    /// <summary>The bar's half width in canvas units: ± the not-bad window.</summary>
    public float halfWidth = 300;
    public Image? notBadBand;
    public Image? goodBand;
    public Image? perfectBand;
    /// <summary>The ring of ticks, reused oldest first.</summary>
    public List<Image> ticks = new();
    /// <summary>What is shown and hidden with the bar.</summary>
    public GameObject? shown;

    private GameplayManager? gameplay;
    private double[] born = Array.Empty<double>();
    private int next;
    private TimingWindows windows;

    /// <summary>The game whose judgements the bar shows; set by the scene that builds both.</summary>
    public void Follow(GameplayManager game)
    {
        Unfollow();
        gameplay = game;
        game.Started += OnStarted;
        game.Rules.Judged += OnJudged;
    }

    protected override void OnDestroy() => Unfollow();

    private void Unfollow()
    {
        if (gameplay == null) return;
        gameplay.Started -= OnStarted;
        gameplay.Rules.Judged -= OnJudged;
        gameplay = null;
    }

    /// <summary>Where a judgement <paramref name="offsetMs"/> late (negative: early) stands on the bar, clamped to its ends.</summary>
    public float XOf(float offsetMs) =>
        windows.NotBadMs > 0 ? Math.Clamp(offsetMs / windows.NotBadMs, -1f, 1f) * halfWidth : 0;

    private void OnStarted(GameplayManager game)
    {
        windows = game.Rules.Windows;
        shown?.SetActive(game.ShowsHitErrorBar);
        if (born.Length != ticks.Count) born = new double[ticks.Count];
        foreach (var tick in ticks) tick.GameObject.SetActive(false);
        SizeBand(notBadBand, windows.NotBadMs);
        SizeBand(goodBand, windows.GoodMs);
        SizeBand(perfectBand, windows.PerfectMs);
    }

    private void SizeBand(Image? band, float ms)
    {
        if (band == null) return;
        var rt = band.RectTransform;
        rt.SizeDelta = new Vector2(2 * XOf(ms), rt.SizeDelta.Y);
    }

    private void OnJudged(NoteJudgement judgement)
    {
        if (gameplay is not { ShowsHitErrorBar: true } || !judgement.HasOffset || ticks.Count == 0) return;
        var tick = ticks[next];
        born[next] = Time.GameTime;
        next = (next + 1) % ticks.Count;
        tick.GameObject.SetActive(true);
        tick.RectTransform.AnchoredPosition = new Vector2(XOf(judgement.OffsetMs), 0);
        float at = MathF.Abs(judgement.OffsetMs);
        tick.Color = at <= windows.PerfectMs ? ResultsPanel.PerfectColour : at <= windows.GoodMs ? ResultsPanel.GoodColour : ResultsPanel.NotBadColour;
    }

    // Game time: the ticks stand still with the game while it is paused.
    protected override void Update()
    {
        for (int i = 0; i < ticks.Count; i++)
        {
            var tick = ticks[i];
            if (!tick.GameObject.ActiveSelf) continue;
            float left = 1f - (float)((Time.GameTime - born[i]) / FadeSeconds);
            if (left <= 0) tick.GameObject.SetActive(false);
            else tick.Color = tick.Color.WithAlpha(left);
        }
    }
}
