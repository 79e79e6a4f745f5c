/*
 * Assembles three pieces of interface in code: the settings canvas, the calibration canvas and the
 * offline panel with its watcher. BuildSettings calls BuildCalibration itself, then RowsOf fills a
 * scrolling list through one helper per kind of row. The helpers share a cursor, y, which holds
 * the centre of the next row and is lowered by one row height after use. Buttons write to
 * GameSettings, while the texts and pictures that show a value are set by refreshers registered
 * with GameplayOptions. The canvases start hidden, and the caller still has to supply what is not
 * set here, such as the options' flow and sound device.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// Builds the settings screen with its "Gameplay and sound" section, the calibration screen and the
/// connection watcher with its offline panel, into the main scene.
/// </summary>
public static class SettingsScreens
{
    public const int SettingsOrder = 40;
    /// <summary>
    /// Higher than SettingsOrder, because calibration opens from the settings and has to cover
    /// them.
    /// </summary>
    public const int CalibrationOrder = 45;
    /// <summary>The offline panel covers everything: the gameplay, its pause screen and the house ads included.</summary>
    public const int OfflineOrder = 1200;

    public const string SectionTitle = "Gameplay and sound";
    public const string OfflineTitle = "No internet connection";
    /// <summary>
    /// The wording promises that the panel closes within a second, so it holds only while the
    /// watcher checks at least that often.
    /// </summary>
    public const string OfflineText =
        "The game waits until you are back online.\nCheck your Wi-Fi or network cable: this message closes by itself within a second of the connection coming back.";

    /// <summary>
    /// Both the height of a row and the distance between row centres, so rows touch without
    /// overlapping. The helpers' horizontal positions are fixed numbers chosen for RowWidth and do
    /// not follow a change to it.
    /// </summary>
    private const float RowHeight = 118;
    private const float RowWidth = 880;

    /// <summary>
    /// The settings screen, hidden, with the calibration screen it opens; its rating button opens the rating prompt.
    /// </summary>
    public static UISetting BuildSettings(Camera? camera)
    {
        var canvas = UiBuild.Canvas("UISetting", SettingsOrder);
        canvas.WorldCamera = camera;
        var root = canvas.Transform;
        var dim = UiBuild.FullImage(root, "Dim", null, UiStyle.Dimmer);
        // The dimmer takes the pointer, so presses beside the panel do not reach what lies under
        // the settings.
        dim.RaycastTarget = true;
        // Clear of the banner strip at the foot of the window.
        var panel = UiBuild.Image(root, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(1000, PanelHeight));
        panel.Type = ImageType.Sliced;
        var p = panel.Transform;
        UiBuild.Lettering(p, "Title", "SETTINGS", 84, new Vector2(0.5f, 1), new Vector2(700, 110), new Vector2(0, -90));
        var close = UiBuild.Image(p, "Close", "button_plain", new Vector2(1, 1), new Vector2(-95, -90), new Vector2(120, 110)).GameObject.AddComponent<Button>();
        close.TargetGraphic = close.GameObject.GetComponent<Image>();
        // The icon lets the pointer through, so a press on the cross lands on the button beneath
        // it.
        UiBuild.Image(close.Transform, "Icon", "icon_close", new Vector2(0.5f, 0.55f), size: new Vector2(56, 56)).RaycastTarget = false;

        var screen = canvas.GameObject.AddComponent<UISetting>();
        close.OnClick.AddListener(() => screen.Show(false, true));
        screen.spriteOn = GameServices.Sprite("toggle_on");
        screen.spriteOff = GameServices.Sprite("toggle_off");

        // The screen's first two rows: vibration and the rating prompt.
        float top = -200;
        // From here top is the centre of the row being placed, measured down from the panel's
        // upper edge.
        var vibrationRow = Row(p, "Vibration", new Vector2(0, top));
        RowLabel(vibrationRow, "Vibration");
        screen.btnVibrationImg = UiBuild.Image(vibrationRow, "Switch", "toggle_on", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(180, 96));
        screen.btnVibration = screen.btnVibrationImg.GameObject.AddComponent<Button>();
        screen.btnVibration.TargetGraphic = screen.btnVibrationImg;
        top -= RowHeight;
        var rateRow = Row(p, "RateUs", new Vector2(0, top));
        RowLabel(rateRow, "Enjoying the game?");
        screen.btnRateUs = UiBuild.TextButton(rateRow, "Button", ButtonStyle.Gold, "Rate us", new Vector2(1, 0.5f), new Vector2(300, 100), new Vector2(-155, 0), 44);
        // Half a row moves top from the rating row's centre to its lower edge: -200 - 118 - 59 =
        // -377.
        top -= RowHeight / 2;

        // The section scrolls, its title with it, between the rows above and the panel's foot.
        float height = PanelHeight + top - 50;
        // The rectangle is placed by its centre, hence half the height below top: -377 - 586.5 =
        // -963.5, which puts its lower edge at -1550.
        var viewport = UiBuild.Rect(p, "Scroll", new Vector2(0.5f, 1), new Vector2(RowWidth + 40, height), new Vector2(0, top - height / 2));
        var catcher = viewport.GameObject.AddComponent<Image>();
        // The image is fully transparent: it draws nothing but gives the pointer something to hit
        // between the rows, so a drag can start there too.
        catcher.Color = Color.Clear;
        var content = UiBuild.Rect(viewport, "Content", new Vector2(0.5f, 1), new Vector2(RowWidth, 100));
        // With the pivot on the upper edge, the height set after the rows are built extends the
        // content downwards and leaves its top at the viewport's top.
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        scroll.Content = content;

        var options = content.GameObject.AddComponent<GameplayOptions>();
        screen.gameplayOptions = options;
        // Builds a second canvas beside this one, not a child of it, so hiding the settings does
        // not hide the calibration.
        var calibration = BuildCalibration(camera);
        options.calibration = calibration;
        // The first row's centre lies half a row below the content's top, so the section title
        // starts flush with it.
        float y = -RowHeight / 2;
        UiBuild.Lettering(content, "SectionTitle", SectionTitle, 56, new Vector2(0.5f, 1), new Vector2(800, RowHeight), new Vector2(0, y), UiStyle.Gold);
        y -= RowHeight;
        RowsOf(content, options, ref y);
        // On return y is the centre of the row that would come next, so -y less half a row is the
        // lower edge of the last one; 20 is added as a margin. With the title and 28 rows y ends
        // at -3481, giving 3481 - 59 + 20 = 3442. Set before RowsOf, the height would miss the
        // rows.
        content.SizeDelta = new Vector2(RowWidth, -y - RowHeight / 2 + 20);

        canvas.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Used for the panel and for the scroll area's height, so the two stay in step. The panel is
    /// lifted by 110 and reaches from 910 above the canvas centre to 690 below it.
    /// </summary>
    private const float PanelHeight = 1600;

    /// <summary>
    /// The y in at is the row's centre, counted down from the parent's top, so it is negative for
    /// rows inside the parent.
    /// </summary>
    private static RectTransform Row(Transform parent, string name, Vector2 at)
    {
        var rt = UiBuild.Rect(parent, name, new Vector2(0.5f, 1), new Vector2(RowWidth, RowHeight), at);
        return rt;
    }

    /// <summary>
    /// Spans 10 to 340 from the row's left edge; controls in the same row have to start about there
    /// or further right.
    /// </summary>
    private static Label RowLabel(Transform row, string text) =>
        UiBuild.Label(row, "Label", text, 44, new Vector2(0, 0.5f), new Vector2(330, RowHeight), new Vector2(175, 0), UiStyle.SoftText, TextAlign.Left);

    /// <summary>
    /// x is the button's centre from the row's left edge, so it covers x - width / 2 to x + width /
    /// 2.
    /// </summary>
    private static Button SmallButton(Transform row, string name, string caption, float x, float width = 92) =>
        UiBuild.TextButton(row, name, ButtonStyle.Plain, caption, new Vector2(0, 0.5f), new Vector2(width, 96), new Vector2(x, 0), 40);

    private static Label Value(Transform row, float x, float width)
    {
        var value = UiBuild.Lettering(row, "Value", "", 42, new Vector2(0, 0.5f), new Vector2(width, RowHeight), new Vector2(x, 0));
        // Values vary in length, from "0 ms" to "450 ms · 2.22 lanes/s", so the text may shrink
        // from 42 down to 26 to stay within its width.
        value.ShrinkToFit = true;
        value.MinFontSize = 26;
        return value;
    }

    /// <summary>
    /// The order of the calls is the order on screen, since the helpers place a row at y and then
    /// lower it. A row added without lowering y would be covered by the next one.
    /// </summary>
    private static void RowsOf(RectTransform content, GameplayOptions options, ref float y)
    {
        // A function rather than a stored reference: the settings are looked up at each use. The
        // rows can therefore be built before the settings are loaded, when
        // GameplayOptions.Settings would throw; AddRefresher skips its first call in that case.
        var s = () => GameplayOptions.Settings;
        Volume(content, options, "Music", v => s().MusicVolume = v, () => s().MusicVolume, ref y);
        Volume(content, options, "Voices", v => s().VoiceVolume = v, () => s().VoiceVolume, ref y);
        Volume(content, options, "Effects", v => s().EffectsVolume = v, () => s().EffectsVolume, ref y);
        Switch(content, options, "Mute (M)", () => s().Muted, v => s().Muted = v, ref y);
        SoundDeviceRow(content, options, ref y);
        Offset(content, options, "Audio offset", () => s().AudioOffsetMs, v => s().AudioOffsetMs = v, ref y);

        var calibrate = Row(content, "Calibrate", new Vector2(0, y));
        var hint = UiBuild.Label(calibrate, "Hint", "Measure it: tap along with a click", 32, new Vector2(0, 0.5f), new Vector2(500, RowHeight), new Vector2(270, 0), UiStyle.Lilac, TextAlign.Left);
        hint.ShrinkToFit = true;
        var calibrateButton = UiBuild.TextButton(calibrate, "Button", ButtonStyle.Primary, "Calibrate", new Vector2(1, 0.5f), new Vector2(300, 100), new Vector2(-155, 0), 44);
        // The flow is read at the click, so it may be assigned after the screen is built; without
        // one the button does nothing.
        calibrateButton.OnClick.AddListener(() => options.flow?.Open(FlowScreen.Calibration));
        y -= RowHeight;

        Offset(content, options, "Visual offset", () => s().VisualOffsetMs, v => s().VisualOffsetMs = v, ref y);
        // A constant scroll takes precedence in the display: while its time is above 0 this row
        // reads "Constant scroll", yet the arrows go on stepping the stored speed. Turning the
        // constant scroll off shows that speed again.
        Choice(content, options, "Scroll speed", () => s().ScrollTimeMs > 0 ? "Constant scroll" : GameplayOptions.ScrollText(s().ScrollSpeedTenths),
            d => s().ScrollSpeedTenths = GameplayOptions.StepScroll(s().ScrollSpeedTenths, d), ref y);
        // Off is a stop on the dial: one step up from the longest time gives 0, and one step down
        // from 0 gives the longest time.
        Choice(content, options, "Constant scroll", () => GameplayOptions.ScrollTimeText(s().ScrollTimeMs),
            d => s().ScrollTimeMs = GameplayOptions.StepScrollTime(s().ScrollTimeMs, d), ref y);
        // There are two values to choose from, so the direction is ignored and both arrows switch
        // to the other one.
        Choice(content, options, "Lane hints", () => GameplayOptions.HintText(s().LaneHints),
            _ => s().LaneHints = s().LaneHints == LaneHint.ColourOnly ? LaneHint.ShapeAndColour : LaneHint.ColourOnly, ref y);
        Switch(content, options, "Hit error bar", () => s().HitErrorBar, v => s().HitErrorBar = v, ref y);
        Choice(content, options, "Judgement text", () => GameplayOptions.PlaceText(s().JudgementPlace),
            d => s().JudgementPlace = GameplayOptions.StepPlace(s().JudgementPlace, d), ref y);
        Switch(content, options, "Hit sound", () => s().HitSound, v => s().HitSound = v, ref y);
        Choice(content, options, "Practice pitch", () => s().PracticePitchFollowsRate ? "Follows speed" : "Kept",
            _ => s().PracticePitchFollowsRate = !s().PracticePitchFollowsRate, ref y);
        Switch(content, options, "Reduced motion", () => s().ReducedMotion, v => s().ReducedMotion = v, ref y);
        Switch(content, options, "Full screen (F11)", () => s().FullScreen, v => s().FullScreen = v, ref y);
        Switch(content, options, "Pause when away", () => s().PauseWhenAway, v => s().PauseWhenAway = v, ref y);

        UiBuild.Lettering(content, "KeysTitle", "Keys", 48, new Vector2(0.5f, 1), new Vector2(RowWidth, RowHeight), new Vector2(0, y), UiStyle.Gold);
        y -= RowHeight;
        string[] lanes = { "Left lane", "Down lane", "Up lane", "Right lane" };
        // Relies on BoundAction's numbering: 0 to 3 are the lanes' first keys and 4 to 7 their
        // alternatives in the same order. Lane 1, for example, gets actions 1 and 5, which
        // ActionName both calls the down lane. Reordering the enum would put keys under the wrong
        // labels.
        for (int lane = 0; lane < 4; lane++)
            Keys(content, options, lanes[lane], ref y, (BoundAction)lane, (BoundAction)(lane + 4));
        Keys(content, options, "Pause", ref y, BoundAction.Pause);
        Keys(content, options, "Retry", ref y, BoundAction.Retry);
        Keys(content, options, "Back", ref y, BoundAction.Back);

        // GameplayOptions writes here when a reserved key is pressed or a key moves from another
        // action. It is empty the rest of the time but keeps its row, so nothing below shifts when
        // a notice appears.
        options.notice = UiBuild.Label(content, "Notice", "", 34, new Vector2(0.5f, 1), new Vector2(RowWidth, RowHeight), new Vector2(0, y), UiStyle.Gold);
        options.notice.WordWrap = true;
        y -= RowHeight;
        var reset = Row(content, "ResetKeys", new Vector2(0, y));
        var resetButton = UiBuild.TextButton(reset, "Button", ButtonStyle.Plain, "Reset keys", new Vector2(0.5f, 0.5f), new Vector2(400, 100), default, 44);
        resetButton.OnClick.AddListener(() =>
        {
            // Ends a pending capture first; otherwise the next key pressed would still be bound,
            // on top of the defaults just restored.
            options.EndCapture();
            s().KeyBindings = KeyBindings.Defaults;
            s().PadBindings = KeyBindings.PadDefaults;
        });
        y -= RowHeight;
    }

    /// <summary>Whether the sound is heard, and a button to look for a sound device again while it is not.</summary>
    private static void SoundDeviceRow(RectTransform content, GameplayOptions options, ref float y)
    {
        var row = Row(content, "SoundDevice", new Vector2(0, y));
        RowLabel(row, "Sound device");
        var value = Value(row, 500, 200);
        var retry = UiBuild.TextButton(row, "Retry", ButtonStyle.Plain, "Retry", new Vector2(1, 0.5f), new Vector2(200, 96), new Vector2(-105, 0), 40);
        retry.OnClick.AddListener(() => options.soundDevice?.Retry());
        options.AddRefresher(() =>
        {
            // Three cases: no device object reads "none" with Retry disabled, a silent device
            // reads "none: silent" with Retry enabled, and a working one reads "playing" with
            // Retry disabled. While the options are enabled, the device's Changed event runs this
            // again, so a successful retry updates the row.
            bool silent = options.soundDevice?.Silent == true;
            value.Text = options.soundDevice == null ? "none" : silent ? "none: silent" : "playing";
            retry.Interactable = silent;
        });
        y -= RowHeight;
    }

    private static void Volume(RectTransform content, GameplayOptions options, string name, Action<int> set, Func<int> get, ref float y)
    {
        var row = Row(content, name + "Volume", new Vector2(0, y));
        RowLabel(row, name);
        var minus = SmallButton(row, "Down", "−", 420);
        var value = Value(row, 590, 200);
        var plus = SmallButton(row, "Up", "+", 760);
        // Steps of 10 are held within 0 to 100 here: from 5 down gives 0, and from 95 up gives
        // 100. The current value is read at the click, so a change made elsewhere is the starting
        // point.
        minus.OnClick.AddListener(() => set(Math.Max(0, get() - 10)));
        plus.OnClick.AddListener(() => set(Math.Min(100, get() + 10)));
        options.AddRefresher(() => value.Text = GameplayOptions.Percent(get()));
        y -= RowHeight;
    }

    /// <summary>
    /// Two step sizes, 1 and 10 ms, in either direction, always from the value as it stands at the
    /// click. A negative offset is valid and is shown with a minus sign.
    /// </summary>
    private static void Offset(RectTransform content, GameplayOptions options, string name, Func<int> get, Action<int> set, ref float y)
    {
        var row = Row(content, name.Replace(" ", ""), new Vector2(0, y));
        RowLabel(row, name);
        var bigDown = SmallButton(row, "Down10", "−10", 385, 96);
        var down = SmallButton(row, "Down1", "−1", 485, 84);
        var value = Value(row, 625, 180);
        var up = SmallButton(row, "Up1", "+1", 765, 84);
        var bigUp = SmallButton(row, "Up10", "+10", 860, 96);
        bigDown.OnClick.AddListener(() => set(get() - 10));
        down.OnClick.AddListener(() => set(get() - 1));
        up.OnClick.AddListener(() => set(get() + 1));
        bigUp.OnClick.AddListener(() => set(get() + 10));
        options.AddRefresher(() => value.Text = GameplayOptions.Milliseconds(get()));
        y -= RowHeight;
    }

    /// <summary>
    /// For settings that move through a list of values: step receives -1 or 1 and has to do its own
    /// wrapping, as GameplayOptions.StepScroll does, because nothing here knows where the list
    /// ends.
    /// </summary>
    private static void Choice(RectTransform content, GameplayOptions options, string name, Func<string> show, Action<int> step, ref float y)
    {
        var row = Row(content, name.Replace(" ", ""), new Vector2(0, y));
        RowLabel(row, name);
        var back = SmallButton(row, "Previous", "<", 420);
        var value = Value(row, 625, 310);
        var next = SmallButton(row, "Next", ">", 830);
        back.OnClick.AddListener(() => step(-1));
        next.OnClick.AddListener(() => step(1));
        options.AddRefresher(() => value.Text = show());
        y -= RowHeight;
    }

    private static void Switch(RectTransform content, GameplayOptions options, string name, Func<bool> get, Action<bool> set, ref float y)
    {
        // The object's name comes from the caption without spaces and brackets, so "Mute (M)"
        // becomes "MuteM"; rewording a caption renames the object as well.
        var row = Row(content, name.Replace(" ", "").Replace("(", "").Replace(")", ""), new Vector2(0, y));
        var label = RowLabel(row, name);
        // A switch has no value text, so its label can be wider than RowLabel makes it: it spans
        // 20 to 580, clear of the picture that starts at 690.
        label.RectTransform.SizeDelta = new Vector2(560, RowHeight);
        label.RectTransform.AnchoredPosition = new Vector2(300, 0);
        var image = UiBuild.Image(row, "Switch", "toggle_on", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(180, 96));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => set(!get()));
        // The two sprites are fetched once per row and kept by the refresher, which then only
        // picks between them.
        var on = GameServices.Sprite("toggle_on");
        var off = GameServices.Sprite("toggle_off");
        options.AddRefresher(() => image.Sprite = get() ? on : off);
        y -= RowHeight;
    }

    /// <summary>
    /// Takes one or two actions: the buttons, 230 wide, are centred at 510 and 760, and a third at
    /// 1010 would fall outside the 880 wide row.
    /// </summary>
    private static void Keys(RectTransform content, GameplayOptions options, string name, ref float y, params BoundAction[] actions)
    {
        var row = Row(content, "Keys" + name.Replace(" ", ""), new Vector2(0, y));
        var label = RowLabel(row, name);
        // The prompt stands in the label's place at the label's size: the key button is too small to ask in full.
        options.AddRefresher(() =>
        {
            label.Text = options.RowPrompt(name, actions);
            // The colour is chosen by comparing the text just set with the name, so this has to
            // follow the line above; a difference means the prompt is showing.
            label.Color = label.Text == name ? UiStyle.SoftText : UiStyle.Gold;
        });
        for (int i = 0; i < actions.Length; i++)
        {
            // A copy per turn of the loop for the two lambdas below. They run after the loop has
            // ended, when the shared i equals actions.Length and actions[i] would be out of range.
            var action = actions[i];
            var button = UiBuild.TextButton(row, "Key" + (i + 1), ButtonStyle.Plain, "", new Vector2(0, 0.5f), new Vector2(230, 100), new Vector2(510 + i * 250, 0), 40);
            button.OnClick.AddListener(() => options.BeginCapture(action));
            var caption = (Label)button.Caption!;
            // Beginning or ending a capture refreshes these captions too, so the waiting mark
            // appears and goes without further code here. After a swap the other action's button
            // shows its new key in the same way.
            options.AddRefresher(() => caption.Text = options.KeyCaption(action));
        }
        y -= RowHeight;
    }

    /// <summary>The calibration screen, hidden.</summary>
    public static UICalibration BuildCalibration(Camera? camera)
    {
        var canvas = UiBuild.Canvas("UICalibration", CalibrationOrder);
        canvas.WorldCamera = camera;
        var root = canvas.Transform;
        UiBuild.FullImage(root, "Dim", null, UiStyle.Dimmer).RaycastTarget = true;
        var panel = UiBuild.Image(root, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), size: new Vector2(1000, 1600));
        panel.Type = ImageType.Sliced;
        var p = panel.Transform;
        var screen = canvas.GameObject.AddComponent<UICalibration>();
        UiBuild.Lettering(p, "Title", "AUDIO OFFSET", 80, new Vector2(0.5f, 1), new Vector2(800, 110), new Vector2(0, -95));
        screen.status = UiBuild.Label(p, "Status", "", 40, new Vector2(0.5f, 1), new Vector2(860, 170), new Vector2(0, -240), UiStyle.SoftText);
        screen.status.WordWrap = true;
        screen.status.ShrinkToFit = true;

        // Sixteen beats in two rows of eight: a mark that lights when tapped, and the tap's offset below it.
        for (int i = 0; i < CalibrationRun.Beats; i++)
        {
            // Eight columns 110 apart and centred on the panel: beat 1 is at -385 and beat 8 at
            // 385. The second row starts again at -385 with beat 9. A seventeenth beat would land
            // on beat 9, so more beats need another row.
            float x = -385 + (i % 8) * 110;
            float rowY = i < 8 ? -425 : -580;
            var mark = UiBuild.Image(p, "Beat" + (i + 1), "noti_dot", new Vector2(0.5f, 1), new Vector2(x, rowY), new Vector2(64, 64));
            mark.RaycastTarget = false;
            // Mark and text are added in the same turn, so one index finds both for a beat.
            screen.beatMarks.Add(mark);
            screen.beatTexts.Add(UiBuild.Label(p, "BeatOffset" + (i + 1), "", 30, new Vector2(0.5f, 1), new Vector2(108, 50), new Vector2(x, rowY - 62), UiStyle.SoftText));
        }
        UiBuild.Label(p, "BeatUnit", "Each tap, in ms after its click", 30, new Vector2(0.5f, 1), new Vector2(860, 44), new Vector2(0, -362), UiStyle.Lilac);
        screen.lastTap = UiBuild.Lettering(p, "LastTap", "", 50, new Vector2(0.5f, 1), new Vector2(860, 80), new Vector2(0, -730));
        // The advice may take three lines; the pad stands clear below them.
        screen.suggestion = UiBuild.Label(p, "Suggestion", "", 42, new Vector2(0.5f, 1), new Vector2(860, 170), new Vector2(0, -860), UiStyle.Gold);
        screen.suggestion.WordWrap = true;
        screen.suggestion.ShrinkToFit = true;

        // Anchored to the panel's foot, unlike the texts above. It covers 350 to 650 from the
        // foot, so its top is 950 below the panel's top, just 5 under the suggestion's lower edge
        // at 945.
        var pad = UiBuild.Image(p, "Pad", "button_primary", new Vector2(0.5f, 0), new Vector2(0, 500), new Vector2(760, 300));
        pad.Type = ImageType.Sliced;
        UiBuild.Lettering(pad.Transform, "Caption", "TAP", 110, new Vector2(0.5f, 0.55f), new Vector2(600, 150));
        screen.pad = pad.GameObject.AddComponent<KeyPointerBinding>();
        // The pad needs both components: the key binding is handed to the screen, and
        // CalibrationPad turns a press on this object into a tap.
        pad.GameObject.AddComponent<CalibrationPad>().screen = screen;

        screen.btnStart = UiBuild.TextButton(p, "Start", ButtonStyle.Primary, "Start", new Vector2(0.5f, 0), new Vector2(280, 130), new Vector2(-300, 180), 48);
        screen.btnApply = UiBuild.TextButton(p, "Apply", ButtonStyle.Gold, "Apply", new Vector2(0.5f, 0), new Vector2(280, 130), new Vector2(0, 180), 48);
        screen.btnClose = UiBuild.TextButton(p, "Cancel", ButtonStyle.Plain, "Cancel", new Vector2(0.5f, 0), new Vector2(280, 130), new Vector2(300, 180), 48);
        canvas.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>The connection watcher with its offline panel (hidden until a check finds no connection).</summary>
    public static PopupNoInternet BuildNoInternet(INetworkReachability reachability, Func<bool>? isCheckEnabled = null)
    {
        // The watcher is a plain object; its first child, the panel, is a canvas of its own that exists on
        // screen only while shown, so a hidden panel takes no keys, focus or touches. No camera: it shows
        // over the lobby and the gameplay alike.
        var watcher = new GameObject("PopupNoInternet").AddComponent<PopupNoInternet>();
        // The caller supplies the source of the connection state; isCheckEnabled is optional and
        // may be null.
        watcher.reachability = reachability;
        watcher.isCheckEnabled = isCheckEnabled;
        var panelCanvas = UiBuild.Canvas("Panel", OfflineOrder, watcher.Transform);
        var panel = (RectTransform)panelCanvas.Transform;
        // Takes the pointer over the full canvas, so the game beneath cannot be pressed while the
        // panel is up.
        UiBuild.FullImage(panel, "Dim", null, UiStyle.Dimmer).RaycastTarget = true;
        var box = UiBuild.Image(panel, "Box", "panel_dialog", new Vector2(0.5f, 0.5f), size: new Vector2(900, 760));
        box.Type = ImageType.Sliced;
        UiBuild.Image(box.Transform, "Icon", "icon_offline", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(130, 130)).RaycastTarget = false;
        UiBuild.Lettering(box.Transform, "Title", OfflineTitle, 62, new Vector2(0.5f, 1), new Vector2(800, 90), new Vector2(0, -250));
        var text = UiBuild.Label(box.Transform, "Text", OfflineText, 42, new Vector2(0.5f, 1), new Vector2(780, 330), new Vector2(0, -470), UiStyle.SoftText);
        text.WordWrap = true;
        // Only the panel is switched off. The watcher's own object stays active, so it can go on
        // checking and bring the panel up.
        panel.GameObject.SetActive(false);
        return watcher;
    }
}

/// <summary>The calibration's tap pad: a press (pointer or bound key) is a tap.</summary>
public sealed class CalibrationPad : Component, IPointerDownHandler
{
    /// <summary>
    /// Set by BuildCalibration right after the component is added; while it is null a press does
    /// nothing.
    /// </summary>
    public UICalibration? screen;

    /// <summary>
    /// Reacts to the press, not the release, and passes on the time carried by the event instead of
    /// reading a clock here, so a delay in handling it does not count towards the measured offset.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => screen?.Tap(eventData.Time);
}
