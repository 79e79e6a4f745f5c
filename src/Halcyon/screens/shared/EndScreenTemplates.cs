/*
 * Builds the win and lose screens in code, child by child, and hands the finished widgets to
 * UiWin, UiLose, UIPointBar, ForceBar and ResultsPanel through their public fields. BuildWin and
 * BuildLose are the entry points; each private helper adds one part under the transform it is
 * given and returns it or fills the panel passed in. No state is kept between calls, so each call
 * makes a new tree. Labels start at "0", "+0" or empty and both canvases come back inactive, so
 * other code has to fill and activate them. Creation order matters throughout, because later
 * siblings are drawn over earlier ones.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Utilities;

namespace Halcyon.UI;

/// <summary>
/// The layouts of the win and lose screens (each its own canvas over the gameplay screen, so its
/// buttons and keys work after the gameplay screen stops taking input) and their shared results panel.
/// </summary>
public static class EndScreenTemplates
{
    /// <summary>Over the gameplay screen (10), under the loading cover and the popups.</summary>
    public const int SortingOrder = 20;
    /// <summary>Bins of the timing histogram, early to late; odd, so one bin is centred on the beat.</summary>
    public const int HistogramBins = 33;

    /// <summary>
    /// The same value as ResultsPanel.PerfectColour but held separately, so changing one leaves the
    /// other as it is.
    /// </summary>
    private static readonly Color WinTitle = Color.FromHex("#FFD34D");
    private static readonly Color LoseTitle = Color.FromHex("#FF6F8F");

    // ---- the win screen ----

    public static UiWin BuildWin(Transform? parent = null)
    {
        var canvas = UiBuild.Canvas("UiWin", SortingOrder, parent);
        var t = canvas.Transform;
        var win = canvas.GameObject.AddComponent<UiWin>();
        // Added first so that it lies under everything else on this canvas and darkens only the
        // gameplay screen behind it.
        UiBuild.FullImage(t, "Dim", null, new Color(0.04f, 0.02f, 0.10f, 0.66f));
        // Comes straight after the dim so that the rays and confetti stay behind the title, the
        // panel and the buttons.
        win.effectWin = BuildCelebration(t);

        // The purse's coin stands where the shared coin burst lands (the lobby's gold counter, top right).
        var gold = UiBuild.Image(t, "GoldBar", "panel", new Vector2(1, 1), new Vector2(-160, -100), new Vector2(300, 100));
        UiBuild.Image(gold.Transform, "Coin", "coin", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(80, 80)).RaycastTarget = false;
        win.txtGold = UiBuild.Lettering(gold.Transform, "Gold", "0", 52, new Vector2(0.5f, 0.5f), new Vector2(190, 76), new Vector2(40, 4), UiStyle.Gold);
        win.txtGold.ShrinkToFit = true;

        UiBuild.Lettering(t, "Title", "YOU WIN!", 150, new Vector2(0.5f, 1), new Vector2(960, 180), new Vector2(0, -250), WinTitle);
        // The song's name and badge hang from the top edge like the panel, so name (-380), badge
        // (-450), point bar (-640) and panel (-1010) keep their distances whatever the screen's
        // height.
        var panel = BuildResultsPanel(t, new Vector2(0.5f, 1), new Vector2(0, -1010), withSong: true, songY: -380);
        win.resultsPanel = panel;
        win.uiPointBar = BuildPointBar(t, new Vector2(0, -640));
        win.newBestMark = NewBestMark(t, new Vector2(0, 1), new Vector2(190, -100));

        // The dial is 400 wide around x -262, so it ends at -62. The buttons beside it are 500
        // wide around x 205 and begin at -45, which leaves a gap of 17; widening either side
        // closes it.
        var dial = BuildForceBar(t, new Vector2(0.5f, 0), new Vector2(-262, 440));
        win.forceBar = dial;
        win.videoHint = UiBuild.Label(t, "VideoHint", "WATCH A VIDEO TO MULTIPLY", 30, new Vector2(0.5f, 0), new Vector2(500, 40), new Vector2(205, 626), UiStyle.Lilac);
        win.btnX3Coin = UiBuild.TextButton(t, "BtnX3Coin", ButtonStyle.Video, "+0", new Vector2(0.5f, 0), new Vector2(500, 150), new Vector2(205, 524), 64);
        // The amount is written on the button's own caption, so UiWin gets that label instead of a
        // separate one. The cast throws during building if the caption is missing or is not a
        // Label.
        win.txtCoinBonus = (Label)win.btnX3Coin.Caption!;
        win.btnCollectGold = UiBuild.TextButton(t, "BtnCollectGold", ButtonStyle.Gold, "收集 +0", new Vector2(0.5f, 0), new Vector2(500, 150), new Vector2(205, 352), 60);
        win.txtCoin = (Label)win.btnCollectGold.Caption!;
        // Plain text that is not tied to the bindings: a key changed on RetryKey or on the focused
        // button has to be changed here too.
        UiBuild.Label(t, "KeyHint", "Enter  collect        `  play again", 32, new Vector2(0.5f, 0), new Vector2(900, 44), new Vector2(0, 150), UiStyle.Lilac);
        win.btnRetryKey = UiBuild.KeyButton(t, "RetryKey", Key.Grave);
        win.btnWatch = WatchButton(t, new Vector2(205, 222));

        // Deactivated only after every part is in place; the caller gets a hidden screen and has
        // to activate it.
        canvas.GameObject.SetActive(false);
        return win;
    }

    /// <summary>Rays turning slowly behind the title and confetti falling in three colours.</summary>
    private static GameObject BuildCelebration(Transform t)
    {
        // One stretched root holds the rays and the confetti, so switching this single object
        // shows or hides the whole celebration.
        var root = UiBuild.Stretch(t, "EffectWin");
        var rays = UiBuild.Image(root, "Rays", "win_rays", new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(1150, 1150));
        rays.RaycastTarget = false;
        rays.Color = new Color(1, 1, 1, 0.8f);
        rays.GameObject.AddComponent<Spinner>().rotationSpeed = new Vector3(0, 0, 10);
        var colours = new[] { Color.FromHex("#FF5FAE"), Color.FromHex("#FFC83D"), Color.FromHex("#5FF2FF") };
        for (int i = 0; i < colours.Length; i++)
        {
            // The three emitters stand at x -360, 0 and 360, 60 above the top edge, so pieces
            // enter from off screen. With a spawn radius of 260 their ranges overlap and together
            // reach from -620 to 620.
            var rt = UiBuild.Rect(root, "Confetti" + i, new Vector2(0.5f, 1), new Vector2(10, 10), new Vector2(-360 + 360 * i, 60));
            var confetti = rt.GameObject.AddComponent<ParticleSystem>();
            confetti.Sprite = GameServices.Sprite("confetti");
            confetti.Size = new Vector2(26, 15);
            // Rate times the longest life is 7 × 6.5 = 45.5, just under this cap; a higher rate or
            // a longer life needs a higher cap, or the fall will thin out.
            confetti.MaxParticles = 48;
            confetti.Looping = true;
            // Works together with the inactive root below: the confetti starts when the root is
            // activated, not while the screen is being built.
            confetti.PlayOnEnable = true;
            confetti.BurstCount = 10;
            confetti.Rate = 7;
            confetti.SpawnRadius = 260;
            confetti.VelocityMin = new Vector2(-120, -330);
            confetti.VelocityMax = new Vector2(120, -170);
            confetti.Gravity = new Vector2(0, -60);
            confetti.LifeMin = 4.5f;
            confetti.LifeMax = 6.5f;
            confetti.SpinMax = 400;
            confetti.StartColor = colours[i];
            confetti.EndColor = colours[i].WithAlpha(0.2f);
        }
        // Stays hidden until the holder of UiWin.effectWin activates it.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// The point bar: the frame with its gold fill, a sparkle at the fill's end, the three star slots on a
    /// track whose x 0 is <see cref="UIPointBar.barOffset"/> before the fill's start, and the best score
    /// riding below the fill's end.
    /// </summary>
    private static UIPointBar BuildPointBar(Transform t, Vector2 position)
    {
        // The one width from which the fill, barLength, effectStartRange and the tracks' origin
        // are derived; change it here and they stay in step. The frame's 720 is a separate number
        // and has to remain wider.
        const float fillWidth = 668;
        var frame = UiBuild.Image(t, "PointBar", "battle_bar_frame", new Vector2(0.5f, 1), position, new Vector2(720, 72));
        var bar = frame.GameObject.AddComponent<UIPointBar>();
        bar.barLength = fillWidth;
        bar.barOffset = 8;
        // Half the width because the spark is anchored at the frame's centre: the fill's left end
        // is x -334 there and its right end x 334.
        bar.effectStartRange = fillWidth / 2;
        var fill = UiBuild.Image(frame.Transform, "Fill", "point_bar_fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(fillWidth, 36));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        // Starts empty, so no progress shows before UIPointBar sets an amount.
        fill.FillAmount = 0;
        bar.pointBar = fill;
        var spark = UiBuild.Image(frame.Transform, "Spark", "bar_spark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        spark.RaycastTarget = false;
        bar.effectStar = spark.GameObject;

        // -334 - 8 = -342 from the frame's centre. On a track placed there, the fill's start is x
        // 8, its middle x 342 and its end x 676, so positions along the bar can be given as plain
        // distances from the left.
        float origin = -fillWidth / 2 - bar.barOffset;
        var stars = UiBuild.Rect(frame.Transform, "Stars", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(origin, 92));
        for (int k = 0; k < 3; k++)
        {
            // All three slots are created at x 0 of the track, on top of one another; their places
            // along the bar are not set here.
            var back = UiBuild.Image(stars, "Star" + (k + 1), "star_back_easy", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            back.RaycastTarget = false;
            // Lies beneath Lit, so the empty star shows wherever the lit one is hidden.
            UiBuild.Image(back.Transform, "Placeholder", "star_off", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(92, 92)).RaycastTarget = false;
            var lit = UiBuild.Image(back.Transform, "Lit", "star_on", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(104, 104));
            lit.RaycastTarget = false;
            // The star's centre is 92 above the bar's and the tick 66 below that, so the tick runs
            // from 13 to 39 above the bar's centre and crosses the frame's top edge at 36, tying
            // the star to its point on the bar.
            var tick = UiBuild.Image(back.Transform, "Tick", null, new Vector2(0.5f, 0.5f), new Vector2(0, -66), new Vector2(6, 26));
            tick.Color = new Color(1, 1, 1, 0.7f);
            tick.RaycastTarget = false;
            // The three lists are filled in the same pass, so one index means the same star in
            // each of them.
            bar.starTransform.Add(back.RectTransform);
            bar.starBackImage.Add(back);
            bar.starImage.Add(lit);
        }
        foreach (var d in new[] { "easy", "normal", "hard" })
        {
            // Sprites go in as pairs, lit then back, in the order easy, normal, hard: difficulty d
            // has its lit star at 2d and its back at 2d + 1, so hard is at 4 and 5. Adding or
            // reordering entries shifts these indices.
            bar.listSpriteStar.Add(GameServices.Sprite("star_on"));
            bar.listSpriteStar.Add(GameServices.Sprite("star_back_" + d));
        }
        UiBuild.Label(frame.Transform, "BestCaption", "BEST", 30, new Vector2(0, 0.5f), new Vector2(120, 40), new Vector2(20, 92), UiStyle.Lilac, TextAlign.Left);
        // Shares the stars' origin, so the same x puts the score directly below a star or the
        // fill's end.
        var labels = UiBuild.Rect(frame.Transform, "ScoreTrack", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(origin, -74));
        var score = UiBuild.Lettering(labels, "Score", "0", 52, new Vector2(0.5f, 0.5f), new Vector2(300, 66), Vector2.Zero, UiStyle.Gold);
        bar.textPoint = score;
        bar.textPointTransform = score.RectTransform;
        return bar;
    }

    /// <summary>The dial of eight multipliers with the needle swinging over it.</summary>
    private static ForceBar BuildForceBar(Transform t, Vector2 anchor, Vector2 position)
    {
        var dial = UiBuild.Image(t, "ForceBar", "force_dial", anchor, position, new Vector2(400, 400));
        dial.RaycastTarget = false;
        var force = dial.GameObject.AddComponent<ForceBar>();
        for (int i = 0; i < 8; i++)
        {
            // Label i stands in the middle of sector 7 - i, sectors counted anticlockwise from the top.
            float a = (45 * (7 - i) + 22.5f) * MathF.PI / 180;
            // Worked through: i = 0 gives 337.5°, which is x 49, y 118, just right of the top; i =
            // 7 gives 22.5°, which is x -49, y 118, just left of it. The values therefore run
            // clockwise, and textValues has to keep this order to match the sectors.
            var label = UiBuild.Lettering(dial.Transform, "Value" + i, "", 44, new Vector2(0.5f, 0.5f), new Vector2(110, 60),
                new Vector2(-MathF.Sin(a) * 128, MathF.Cos(a) * 128));
            force.textValues.Add(label);
        }
        var needle = UiBuild.Image(dial.Transform, "Needle", "force_needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 196));
        // The pivot sits 0.125 of the way up, 24.5 of the 196 height, and position zero puts it on
        // the dial's centre, so the needle turns about its hub and not its middle. The tip reaches
        // 171.5 out, past the labels at 128 and inside the dial's radius of 200.
        needle.RectTransform.Pivot = new Vector2(0.5f, 30f / 240);
        needle.RaycastTarget = false;
        force.handle = needle.RectTransform;
        force.handleAnimation = needle.GameObject.AddComponent<NeedleSwing>();
        return force;
    }

    // ---- the lose screen ----

    public static UiLose BuildLose(Transform? parent = null)
    {
        var canvas = UiBuild.Canvas("UiLose", SortingOrder, parent);
        var t = canvas.Transform;
        var lose = canvas.GameObject.AddComponent<UiLose>();
        lose.background = UiBuild.FullImage(t, "Stage", "stage_gf");
        // Above the stage picture and below the rest, so only the background is darkened.
        UiBuild.FullImage(t, "Dim", null, new Color(0.05f, 0.02f, 0.10f, 0.8f));
        UiBuild.Lettering(t, "Title", "YOU LOSE", 140, new Vector2(0.5f, 1), new Vector2(960, 170), new Vector2(0, -220), LoseTitle);

        // Spotlight, shadow and figure share the point (0, 150) and are created in that order, so
        // the figure stands on its shadow inside the light. Move all three together.
        var spot = UiBuild.Image(t, "Spotlight", "beat_glow", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(760, 270));
        spot.Color = new Color(1f, 0.55f, 0.75f, 0.45f);
        spot.RaycastTarget = false;
        var shadow = UiBuild.Image(t, "Shadow", "figure_shadow", new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(330, 76));
        shadow.RaycastTarget = false;
        var figure = UiBuild.Rect(t, "Player", new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, 150));
        figure.LocalScale = new Vector3(0.85f, 0.85f, 1);
        lose.boyDieSkeletonView = figure.GameObject.AddComponent<SkeletonView>();

        // The panel hangs from the screen's centre but the song's name and badge from the top
        // edge, under the title, so the gap between them varies with the screen's height.
        lose.resultsPanel = BuildResultsPanel(t, new Vector2(0.5f, 0.5f), new Vector2(0, -150), withSong: true, songY: -340, songAnchor: new Vector2(0.5f, 1));
        lose.btnRetry = IconButton(t, "BtnRetry", ButtonStyle.Primary, "RETRY", "icon_retry", new Vector2(-240, 310));
        // Enter presses the focused button, retry when the screen opens; the key above Tab retries at once.
        lose.btnRetry.GameObject.AddComponent<KeyPointerBinding>().Bind(Key.Grave);
        lose.btnHome = IconButton(t, "BtnHome", ButtonStyle.Plain, "HOME", "icon_home", new Vector2(240, 310));
        lose.btnHome.GameObject.AddComponent<KeyPointerBinding>().Bind(Key.H);
        lose.btnWatch = WatchButton(t, new Vector2(0, 470));
        // Repeats the keys bound above and the W bound in WatchButton; a changed binding needs a
        // changed hint.
        UiBuild.Label(t, "KeyHint", "Enter or `  retry      H  home      W  replay", 32, new Vector2(0.5f, 0), new Vector2(900, 44), new Vector2(0, 190), UiStyle.Lilac);
        canvas.GameObject.SetActive(false);
        return lose;
    }

    /// <summary>"WATCH REPLAY", also on the W key.</summary>
    private static Button WatchButton(Transform t, Vector2 position)
    {
        var button = UiBuild.TextButton(t, "BtnWatch", ButtonStyle.Plain, "WATCH REPLAY", new Vector2(0.5f, 0), new Vector2(420, 96), position, 42);
        button.GameObject.AddComponent<KeyPointerBinding>().Bind(Key.W);
        return button;
    }

    /// <summary>
    /// A text button with room made for an icon at its left. Moving the caption right by 40 and
    /// narrowing it by 80 leaves its right edge in place and frees 80 on the left, so a long
    /// caption does not run under the icon. It relies on TextButton having made a caption.
    /// </summary>
    private static Button IconButton(Transform t, string name, ButtonStyle style, string caption, string icon, Vector2 position)
    {
        var button = UiBuild.TextButton(t, name, style, caption, new Vector2(0.5f, 0), new Vector2(420, 150), position, 58);
        var text = button.Caption!.RectTransform;
        text.AnchoredPosition += new Vector2(40, 0);
        text.SizeDelta -= new Vector2(80, 0);
        UiBuild.Image(button.Transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(92, 9), new Vector2(76, 76)).RaycastTarget = false;
        return button;
    }

    // ---- shared parts ----

    /// <summary>
    /// The figures: four judgement counts, combo, accuracy and score, the timing histogram with the
    /// windows marked, and the mean timing with its spread; with the song's name and difficulty above.
    /// </summary>
    private static ResultsPanel BuildResultsPanel(Transform t, Vector2 anchor, Vector2 position, bool withSong, float songY, Vector2? songAnchor = null)
    {
        // The box holds only the figures. The song's name and badge are added to the screen
        // itself, beside the box, so hiding or moving the box leaves them where they are.
        var box = UiBuild.Image(t, "Results", "panel", anchor, position, new Vector2(980, 500));
        box.Color = new Color(0.82f, 0.8f, 0.95f, 0.96f);
        box.RaycastTarget = false;
        var p = box.Transform;
        var panel = box.GameObject.AddComponent<ResultsPanel>();
        // Without a song the three fields stay null, and ResultsPanel.ShowSong skips each one that
        // is null.
        if (withSong)
        {
            var at = songAnchor ?? new Vector2(0.5f, 1);
            // The panel's titles source is not set here; as long as it is null, ShowSong writes
            // the song's id in this label.
            panel.txtSong = UiBuild.Lettering(t, "Song", "", 60, at, new Vector2(760, 76), new Vector2(0, songY));
            panel.txtSong.ShrinkToFit = true;
            panel.diffBadge = UiBuild.Image(t, "Difficulty", "badge_easy", at, new Vector2(0, songY - 70), new Vector2(230, 64));
            panel.diffBadge.RaycastTarget = false;
            panel.txtDiff = UiBuild.Lettering(panel.diffBadge.Transform, "Word", "", 38, new Vector2(0.5f, 0.5f), new Vector2(190, 48), new Vector2(0, 3));
            panel.txtDiff.ShrinkToFit = true;
            // ShowSong uses the difficulty's numeric value as the index into this list, so the
            // order has to follow the Difficult enum. A value past the end leaves the badge as it
            // was.
            foreach (var d in new[] { "badge_easy", "badge_normal", "badge_hard" }) panel.diffBadges.Add(GameServices.Sprite(d));
        }

        // The captions' order is also the order in which the value labels are handed to the panel
        // below; reorder one without the other and counts appear under the wrong heading. The
        // colours are those of the histogram, so the headings serve as its key.
        var counts = new (string caption, Color colour)[]
        {
            ("PERFECT", ResultsPanel.PerfectColour), ("GOOD", ResultsPanel.GoodColour),
            ("NOT BAD", ResultsPanel.NotBadColour), ("MISS", ResultsPanel.MissColour),
        };
        var values = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            // Column centres at -345, -115, 115 and 345; at 220 wide they leave gaps of 10 and end
            // at 455, inside the box's half width of 490.
            float x = -345 + 230 * i;
            UiBuild.Label(p, counts[i].caption.Replace(" ", ""), counts[i].caption, 30, new Vector2(0.5f, 1), new Vector2(220, 40), new Vector2(x, -52), counts[i].colour);
            values[i] = UiBuild.Lettering(p, "Count" + i, "0", 58, new Vector2(0.5f, 1), new Vector2(220, 70), new Vector2(x, -102));
            values[i].ShrinkToFit = true;
        }
        (panel.txtPerfect, panel.txtGood, panel.txtNotBad, panel.txtMiss) = (values[0], values[1], values[2], values[3]);
        UiBuild.Image(p, "Rule", null, new Vector2(0.5f, 1), new Vector2(0, -148), new Vector2(880, 3)).Color = new Color(0.72f, 0.64f, 1f, 0.3f);

        // Matched by position with combo, accuracy and score in the assignment below; index 2, the
        // score, is the one drawn in gold.
        var stats = new[] { "MAX COMBO", "ACCURACY", "SCORE" };
        var statValues = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            float x = -310 + 310 * i;
            UiBuild.Label(p, stats[i].Replace(" ", ""), stats[i], 28, new Vector2(0.5f, 1), new Vector2(290, 36), new Vector2(x, -178), UiStyle.Lilac);
            statValues[i] = UiBuild.Lettering(p, "Stat" + i, "0", 50, new Vector2(0.5f, 1), new Vector2(290, 62), new Vector2(x, -222), i == 2 ? UiStyle.Gold : UiStyle.Text);
            statValues[i].ShrinkToFit = true;
        }
        (panel.txtCombo, panel.txtAccuracy, panel.txtScore) = (statValues[0], statValues[1], statValues[2]);

        BuildHistogram(p, panel);
        return panel;
    }

    /// <summary>
    /// Fills the lower half of the box, measured from its bottom edge. EARLY and LATE reach up to
    /// 247, exactly where the stat values above end (500 - 253), so nothing here can grow taller
    /// without moving those rows.
    /// </summary>
    private static void BuildHistogram(Transform p, ResultsPanel panel)
    {
        const float width = 860, height = 120;
        // Bottom up: the timing line with the window's limits at its ends, the bars, then EARLY and LATE over their ends.
        var area = UiBuild.Image(p, "Histogram", null, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(width, height));
        area.Color = new Color(0.07f, 0.04f, 0.14f, 0.75f);
        area.RaycastTarget = false;
        panel.histogramArea = area.RectTransform;
        // The bars stand 4 above the area's bottom, so the tallest, 98, ends at 102 of 120 and
        // keeps clear of the top edge.
        panel.barMaxHeight = height - 22;
        float bin = width / HistogramBins;
        for (int i = 0; i < HistogramBins; i++)
        {
            // Each bin is 860 / 33, about 26 wide, with 5 left as a gap. Bar 16 lands on x = -430
            // + 16.5 × 26.06 = 0, the beat. DrawHistogram works out each bar's time by the same (i
            // + 0.5) rule, so position and colour agree.
            var bar = UiBuild.Image(area.Transform, "Bin" + i, null, new Vector2(0.5f, 0), new Vector2(-width / 2 + bin * (i + 0.5f), 4), new Vector2(bin - 5, 4));
            // With the pivot on the bottom edge, DrawHistogram only has to change the height and
            // the bar grows upwards.
            bar.RectTransform.Pivot = new Vector2(0.5f, 0);
            bar.RaycastTarget = false;
            panel.bars.Add(bar);
        }
        // The order is fixed: DrawHistogram places these as -perfect, +perfect, -good, +good and
        // needs at least four. The widest window needs no mark, as its limits are the area's two
        // ends.
        var marks = new[] { ResultsPanel.PerfectColour, ResultsPanel.PerfectColour, ResultsPanel.GoodColour, ResultsPanel.GoodColour };
        for (int i = 0; i < marks.Length; i++)
        {
            // Left at the centre until results are shown; DrawHistogram then sets x to the window
            // over the range times 430. A window of a quarter of the range would stand at ±107.5.
            var mark = UiBuild.Image(area.Transform, "Window" + i, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3, height));
            mark.Color = marks[i].WithAlpha(0.55f);
            mark.RaycastTarget = false;
            panel.windowMarks.Add(mark.RectTransform);
        }
        // 12 taller than the area, so it sticks out by 6 above and below and can be told from the
        // window marks even when the middle bar is tall.
        var centre = UiBuild.Image(area.Transform, "Beat", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, height + 12));
        centre.Color = new Color(1, 1, 1, 0.85f);
        centre.RaycastTarget = false;
        UiBuild.Label(p, "Early", "EARLY", 26, new Vector2(0.5f, 0), new Vector2(160, 34), new Vector2(-350, 230), UiStyle.Lilac, TextAlign.Left);
        UiBuild.Label(p, "Late", "LATE", 26, new Vector2(0.5f, 0), new Vector2(160, 34), new Vector2(350, 230), UiStyle.Lilac, TextAlign.Right);
        // At 160 wide around ∓350 the limits' outer edges meet the area's ends at ∓430, right
        // below the times they name.
        panel.txtEarlyLimit = UiBuild.Label(p, "EarlyLimit", "", 26, new Vector2(0.5f, 0), new Vector2(160, 34), new Vector2(-350, 62), UiStyle.Lilac, TextAlign.Left);
        panel.txtLateLimit = UiBuild.Label(p, "LateLimit", "", 26, new Vector2(0.5f, 0), new Vector2(160, 34), new Vector2(350, 62), UiStyle.Lilac, TextAlign.Right);
        // The 540 width is just what the two limit labels leave free (860 - 2 × 160). The text's
        // length varies with its figures, so it shrinks to fit and does not run into them.
        panel.txtTiming = UiBuild.Label(p, "Timing", "", 30, new Vector2(0.5f, 0), new Vector2(540, 40), new Vector2(0, 62), UiStyle.SoftText);
        panel.txtTiming.ShrinkToFit = true;
    }

    /// <summary>A pink "NEW BEST!" sticker, tilted.</summary>
    private static GameObject NewBestMark(Transform t, Vector2 anchor, Vector2 position)
    {
        var badge = UiBuild.Image(t, "NewBest", "badge", anchor, position, new Vector2(290, 78));
        badge.RaycastTarget = false;
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        // A child of the badge, so it takes on the tilt and is hidden and shown with it.
        UiBuild.Lettering(badge.Transform, "Word", "NEW BEST!", 44, new Vector2(0.5f, 0.5f), new Vector2(250, 56), new Vector2(0, 4)).ShrinkToFit = true;
        // Hidden until the holder of UiWin.newBestMark activates it.
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
