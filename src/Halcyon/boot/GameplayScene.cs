using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI;
using Halcyon.Utilities;

namespace Halcyon.Scenes;

/// <summary>
/// Scene 2: the gameplay screen. The playfield's four lanes share one local frame with the note
/// containers: buttons on the line at the bottom, spawn points <see cref="GameplayManager.MoveLength"/>
/// units above them. The top display shows song, difficulty, time, misses, score and the battle bar.
/// </summary>
public static class GameplayScene
{
    public const int BuildIndex = 2;
    public const int SortingOrder = 10;
    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("GameplayCamera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.SetActive(false);

        var canvas = UiBuild.Canvas("GameplayCanvas", SortingOrder);
        canvas.WorldCamera = camera;
        // The arrows are lane keys here; only the pause and result panels take the keyboard focus.
        canvas.GameObject.AddComponent<NoKeyboardFocus>();
        var root = canvas.Transform;

        var backdrop = UiBuild.FullImage(root, "StageBackground", "stage_gf");
        var stage = BuildStage(root, backdrop);

        var playfield = UiBuild.Stretch(root, "Playfield");
        var buttons = BuildButtons(playfield);
        // The hit bursts light the buttons and pass under the notes that come after.
        var bursts = PassesTouches(UiBuild.Stretch(playfield, "HitBursts"));
        foreach (var button in buttons) button.effectLayer = bursts;
        // Notes never take a touch: a press on a lane looks past them at once instead of through every note.
        var enemyNotes = PassesTouches(UiBuild.Stretch(playfield, "EnemyNotes"));
        var playerNotes = PassesTouches(UiBuild.Stretch(playfield, "PlayerNotes"));
        var starts = new List<RectTransform>();
        for (int lane = 0; lane < 4; lane++)
        {
            var start = UiBuild.Rect(playfield, "Start" + Lanes.LaneNames[lane], new Vector2(0.5f, 0.5f), new Vector2(10, 10),
                new Vector2(Lanes.LaneX[lane] - 540, Lanes.ButtonLineY - 960 + 1920));
            starts.Add(start);
        }

        // Pooled objects live here: effects spawned at a button's position draw over the notes and under
        // the display and the pause screen; notes and coins are moved to their own parents.
        PassesTouches(UiBuild.Stretch(root, "PrefabStorage")).GameObject.AddComponent<PrefabStorage>();
        var errorBar = BuildHitErrorBar(root);
        var info = BuildDisplay(root, out var pauseButton);
        var countdown = BuildCountdown(root);
        // Over the count-in's dimming, so the hints read clearly while it runs.
        var guide = UIPlayGuide.Build(root, buttons);
        new GameObject("BackKey", rect: true, parent: root).AddComponent<GameplayBackKey>();
        // The song's own offset may be moved while the game counts in, over the count's dimming.
        var countInOffsetHost = UiBuild.Stretch(root, "SongOffsetCountIn");
        var countInOffset = BuildSongOffset(countInOffsetHost, new Vector2(0.5f, 0.5f), new Vector2(0, -330));
        countInOffset.countInRow = countInOffset.value!.Transform.Parent!.GameObject;
        countInOffset.countInRow.SetActive(false);
        var pause = BuildPause(root);
        // The retry key (and the key above Tab) restarts the song at once; it takes the key only while the song is on.
        var retryKey = UiBuild.KeyButton(root, "RetryKey");
        retryKey.GameObject.AddComponent<BoundKeys>().Bind(BoundAction.Retry).Also(Engine.Input.Key.Grave);

        var managerObject = new GameObject("GameplayManager");
        var gameplay = managerObject.AddComponent<GameplayManager>();
        gameplay.GameplayCamera = camera;
        gameplay.ControlButtons = buttons;
        var spawner = managerObject.AddComponent<SpawnNoteManager>();
        spawner.gameplayManger = gameplay;
        spawner.PlayerNoteContainer = playerNotes;
        spawner.EnemyNoteContainer = enemyNotes;
        spawner.NotePrefab = GameplayTemplates.Note.GetComponent<MusicNote>();
        spawner.StartPosition = starts;
        gameplay.spawnNoteManager = spawner;
        countInOffset.gameplay = gameplay;
        pause.songOffset!.gameplay = gameplay;
        managerObject.AddComponent<AudioAssistant>();
        var sync = managerObject.AddComponent<SyncMeter>();
        sync.gameplay = gameplay;
        managerObject.AddComponent<AutoplayBot>().gameplay = gameplay;
        managerObject.AddComponent<ReplayPlayer>().gameplay = gameplay;
        var replayBadge = managerObject.AddComponent<ReplayBadge>();
        replayBadge.gameplay = gameplay;
        // In the top display, so it hides with it behind the win screen.
        var badgeLabel = UiBuild.Lettering(info.Transform, "ReplayBadge", "REPLAY", 64, new Vector2(0.5f, 1), new Vector2(600, 80), new Vector2(0, -380), UiStyle.Pink);
        replayBadge.badge = badgeLabel.GameObject;
        var replays = managerObject.AddComponent<ReplayRecorder>();
        replays.archive = World.FindLive<PlayerDataManager>()?.Plays;
        replays.Follow(gameplay);
        var recorder = managerObject.AddComponent<PlayRecorder>();
        recorder.sync = sync;
        recorder.replays = replays;
        recorder.Follow(gameplay);
        errorBar.Follow(gameplay);
        var hitSound = managerObject.AddComponent<HitSound>();
        hitSound.sound = World.FindLive<SoundManager>();
        hitSound.Follow(gameplay);
        guide.Follow(gameplay);
        info.Follow(gameplay.Rules);
        // The songs are the main scene's, which loads this scene on top of itself.
        info.titles = World.FindLive<DatabaseManager>();

        var screen = canvas.GameObject.AddComponent<UIGameplayManager>();
        // The screen flow is the main scene's, which loads this scene on top of itself.
        var flow = World.FindLive<ScreenFlow>();
        screen.flow = flow;
        pause.flow = flow;
        pause.countdown = countdown;
        screen.my = canvas;
        screen.pauseButton = pauseButton;
        screen.uiPause = pause;
        screen.uiCountdown = countdown;
        screen.uiGameplayInfo = info;
        screen.recorder = recorder;
        screen.retryKey = retryKey;
        screen.uiGameplayStage = stage;
        screen.hiddenOnWin = new List<GameObject> { playfield.GameObject, info.GameObject, errorBar.GameObject };
        flow?.AttachSong(screen, gameplay);
    }

    /// <summary>Where the figures stand, relative to the canvas centre: the girl in the middle, the opponent left, the player right.</summary>
    public static readonly Vector3 GirlPosition = new(0, 150, 0), PlayerPosition = new(290, 120, 0);
    public static readonly Vector3 PlayerScale = new(0.85f, 0.85f, 1), GirlScale = new(0.78f, 0.78f, 1);

    /// <summary>Level of the mixer's bass meter at which a beat is counted: about the middle of where the songs' bass moves (0.07 to 0.2).</summary>
    public const float BeatBias = 0.13f;

    private static UIGameplayStage BuildStage(Transform root, Image background)
    {
        var rt = UiBuild.Stretch(root, "Stage");
        var stage = rt.GameObject.AddComponent<UIGameplayStage>();
        stage.bgStage = background;
        stage.boyPostionNormal = PlayerPosition;
        stage.boyScaleNormal = PlayerScale;
        // A pool of light on the floor that swells with the music's beat.
        var glow = UiBuild.Image(rt, "BeatLight", "beat_glow", new Vector2(0.5f, 0.5f), size: new Vector2(900, 330));
        glow.RectTransform.LocalPosition = new Vector3(0, 130, 0);
        glow.Color = new Color(1f, 0.55f, 0.9f, 0.5f);
        glow.RaycastTarget = false;
        rt.GameObject.AddComponent<AudioSpectrum>();
        var pulse = glow.GameObject.AddComponent<AudioSyncScale>();
        pulse.bias = BeatBias;
        pulse.beatScale = new Vector3(1.18f, 1.3f, 1);
        // The girl stands behind the two singers, so she is drawn first.
        stage.girlShadow = Shadow(rt, "GirlShadow", GirlPosition, 0.8f);
        stage.girlSkeletonView = Figure(rt, "Girl", GirlPosition, GirlScale);
        stage.enemyShadow = Shadow(rt, "OpponentShadow", new Vector3(-PlayerPosition.X, PlayerPosition.Y, 0), 1f);
        stage.enemySkeletonView = Figure(rt, "Opponent", new Vector3(-PlayerPosition.X, PlayerPosition.Y, 0), PlayerScale);
        stage.boyShadow = Shadow(rt, "PlayerShadow", PlayerPosition, 1f);
        stage.boySkeletonView = Figure(rt, "Player", PlayerPosition, PlayerScale);
        return stage;
    }

    private static Engine.Animation.SkeletonView Figure(RectTransform parent, string name, Vector3 position, Vector3 scale)
    {
        var rt = UiBuild.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        rt.LocalPosition = position;
        rt.LocalScale = scale;
        return rt.GameObject.AddComponent<Engine.Animation.SkeletonView>();
    }

    private static GameObject Shadow(RectTransform parent, string name, Vector3 feet, float width)
    {
        var image = UiBuild.Image(parent, name, "figure_shadow", new Vector2(0.5f, 0.5f), size: new Vector2(300 * width, 70));
        image.RectTransform.LocalPosition = feet;
        image.RaycastTarget = false;
        return image.GameObject;
    }

    /// <summary>Lets touches through <paramref name="container"/> without looking at what it holds.</summary>
    private static RectTransform PassesTouches(RectTransform container)
    {
        container.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        return container;
    }

    private static List<ButtonPress> BuildButtons(RectTransform playfield)
    {
        var list = new List<ButtonPress>();
        var sprites = new List<Sprite>();
        foreach (var lane in Lanes.LaneNames)
        {
            sprites.Add(GameServices.Sprite("lane_" + lane));
            sprites.Add(GameServices.Sprite("lane_" + lane + "_pressed"));
        }
        for (int lane = 0; lane < 4; lane++)
        {
            var rt = UiBuild.Rect(playfield, "Lane" + Lanes.LaneNames[lane], new Vector2(0.5f, 0.5f), new Vector2(Lanes.ButtonSize, Lanes.ButtonSize),
                new Vector2(Lanes.LaneX[lane] - 540, Lanes.ButtonLineY - 960));
            // The picture is a child, so a vibration can shake it without moving the judged line.
            var picture = UiBuild.Image(rt, "Picture", "lane_" + Lanes.LaneNames[lane], new Vector2(0.5f, 0.5f), size: new Vector2(Lanes.ButtonSize, Lanes.ButtonSize));
            var touch = rt.GameObject.AddComponent<Image>();
            touch.Color = Color.Clear;
            var button = rt.GameObject.AddComponent<ButtonPress>();
            button.type = lane;
            button.buttonImage = picture;
            button.spriteState = sprites;
            button.effectArrow = GameplayTemplates.HitBursts;
            button.effectGlorify = GameplayTemplates.Judgements;
            // Judgement words rise above the button, each inside its own lane (or stand at the line, as the player chose).
            button.FxGlorifyOffset = new Vector3(0, 150, 0);
            button.FxGlorifyAtLineOffset = Vector3.Zero;
            rt.GameObject.AddComponent<BoundKeys>().Bind((BoundAction)lane, (BoundAction)(lane + 4));
            list.Add(button);
        }
        return list;
    }

    /// <summary>How many ticks the hit-error bar shows at most (the oldest gives way).</summary>
    public const int HitErrorTicks = 24;

    /// <summary>The hit-error bar just above the lane buttons, hidden until a game that shows it starts.</summary>
    private static HitErrorBar BuildHitErrorBar(Transform root)
    {
        var rt = UiBuild.Rect(root, "HitErrorBar", new Vector2(0.5f, 0), new Vector2(640, 60), new Vector2(0, Lanes.ButtonLineY + Lanes.ButtonSize / 2 + 45));
        var bar = rt.GameObject.AddComponent<HitErrorBar>();
        bar.halfWidth = 300;
        var shown = UiBuild.Stretch(rt, "Shown");
        bar.shown = shown.GameObject;
        Image Band(string name, Color colour, float height)
        {
            var band = UiBuild.Image(shown, name, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, height));
            band.Color = colour;
            band.RaycastTarget = false;
            return band;
        }
        bar.notBadBand = Band("NotBad", UI.ResultsPanel.NotBadColour.WithAlpha(0.35f), 18);
        bar.goodBand = Band("Good", UI.ResultsPanel.GoodColour.WithAlpha(0.4f), 18);
        bar.perfectBand = Band("Perfect", UI.ResultsPanel.PerfectColour.WithAlpha(0.5f), 18);
        var centre = Band("Centre", Color.White, 44);
        centre.RectTransform.SizeDelta = new Vector2(3, 44);
        for (int i = 0; i < HitErrorTicks; i++)
        {
            var tick = Band("Tick" + i, Color.White, 40);
            tick.RectTransform.SizeDelta = new Vector2(5, 40);
            tick.GameObject.SetActive(false);
            bar.ticks.Add(tick);
        }
        shown.GameObject.SetActive(false);
        return bar;
    }

    private static UIGameplayInfo BuildDisplay(Transform root, out Button pauseButton)
    {
        var top = UiBuild.Rect(root, "TopDisplay", new Vector2(0.5f, 1f), new Vector2(1080, 330), new Vector2(0, -165));
        var shade = top.GameObject.AddComponent<Image>();
        shade.Color = new Color(0.04f, 0.02f, 0.10f, 0.55f);
        shade.RaycastTarget = false;
        var info = top.GameObject.AddComponent<UIGameplayInfo>();
        var t = (Transform)top;

        pauseButton = UiBuild.Image(t, "Pause", "button_plain", new Vector2(0, 1), new Vector2(95, -80), new Vector2(130, 110))
            .GameObject.AddComponent<Button>();
        pauseButton.TargetGraphic = pauseButton.GameObject.GetComponent<Image>();
        UiBuild.Image(pauseButton.Transform, "Icon", "icon_pause", new Vector2(0.5f, 0.55f), size: new Vector2(64, 64)).RaycastTarget = false;
        pauseButton.GameObject.AddComponent<BoundKeys>().Bind(BoundAction.Pause);

        info.textSong = UiBuild.Lettering(t, "Song", "", 54, new Vector2(0.5f, 1), new Vector2(640, 70), new Vector2(0, -52));
        info.textSong.ShrinkToFit = true;
        info.textDiff = UiBuild.Lettering(t, "Difficulty", "", 38, new Vector2(0.5f, 1), new Vector2(400, 50), new Vector2(0, -108));
        info.textTime = UiBuild.Lettering(t, "Time", "00:00", 44, new Vector2(1, 1), new Vector2(180, 60), new Vector2(-100, -58));

        // The numbers stand in a row of their own above the battle bar: the icons slide the bar's whole
        // length and must never cover them.
        UiBuild.Label(t, "MissCaption", "MISSES", 28, new Vector2(0, 1), new Vector2(220, 36), new Vector2(130, -158), UiStyle.Lilac);
        info.textMiss = UiBuild.Lettering(t, "Misses", "0", 48, new Vector2(0, 1), new Vector2(220, 60), new Vector2(130, -196));
        UiBuild.Label(t, "ScoreCaption", "SCORE", 28, new Vector2(1, 1), new Vector2(260, 36), new Vector2(-150, -158), UiStyle.Lilac);
        info.textScore = UiBuild.Lettering(t, "Score", "0", 48, new Vector2(1, 1), new Vector2(260, 60), new Vector2(-150, -196), UiStyle.Gold);

        // The battle bar: the opponent's share grows from the left, the player's from the right; the icons stand where they meet.
        var frame = UiBuild.Image(t, "BattleBar", "battle_bar_frame", new Vector2(0.5f, 0), new Vector2(0, 42));
        var red = UiBuild.Image(frame.Transform, "Opponent", "battle_bar_opponent", new Vector2(0.5f, 0.5f));
        red.Type = ImageType.Filled;
        red.FillMethod = FillMethod.Horizontal;
        red.FillOrigin = 0;
        var green = UiBuild.Image(frame.Transform, "Player", "battle_bar_player", new Vector2(0.5f, 0.5f));
        green.Type = ImageType.Filled;
        green.FillMethod = FillMethod.Horizontal;
        green.FillOrigin = 1;
        info.RedBar = red;
        info.GreenBar = green;
        float fillWidth = red.RectTransform.SizeDelta.X;
        info.iconMoveLength = -fillWidth;
        var icons = UiBuild.Rect(frame.Transform, "Icons", new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        // Anchored x 0 stands at the right end of the fills (health 0: the opponent fills the bar).
        icons.AnchorMin = icons.AnchorMax = new Vector2(0.5f + fillWidth / 2 / frame.RectTransform.SizeDelta.X, 0.5f);
        info.IconContainer = icons;
        info.IconRed = UiBuild.Image(icons, "OpponentIcon", "icon_battle_gf", new Vector2(0.5f, 0.5f), new Vector2(-56, 0), new Vector2(116, 116));
        info.PlayerIcon = UiBuild.Image(icons, "PlayerIcon", "icon_battle_boy", new Vector2(0.5f, 0.5f), new Vector2(56, 0), new Vector2(116, 116));
        info.PlayerIcon.PreserveAspect = true;
        info.defaultPlayerIcon = info.PlayerIcon.Sprite;
        // The player's portrait is the tile of the boy's worn skin, as the stage dresses him.
        info.wornPortrait = static () => DatabaseManager.Instance?.dataTextureSkin is { } skins
            && PlayerDataManager.Instance.GetIdEquipSkin(TypeEquipment.Boy) is var id and > 0 && id < skins.boyIcon.Count ? skins.boyIcon[id] : null;
        foreach (var img in new[] { red, green, frame }) img.RaycastTarget = false;
        return info;
    }

    private static UICountdown BuildCountdown(Transform root)
    {
        var rt = UiBuild.Stretch(root, "Countdown");
        var countdown = rt.GameObject.AddComponent<UICountdown>();
        countdown.isShow = true;
        countdown.imageBG = UiBuild.FullImage(rt, "Dim", null, new Color(0.03f, 0.01f, 0.08f, 0.45f));
        countdown.imageBG.RaycastTarget = false;
        countdown.imageStart = UiBuild.Image(rt, "Start", "count_go", new Vector2(0.5f, 0.55f));
        countdown.imagePause = UiBuild.Image(rt, "Resume", "count_3", new Vector2(0.5f, 0.55f));
        countdown.imageStart.RaycastTarget = countdown.imagePause.RaycastTarget = false;
        countdown.spriteStart = new List<Sprite> { GameServices.Sprite("count_go"), GameServices.Sprite("count_1"), GameServices.Sprite("count_2") };
        countdown.spritePause = new List<Sprite>
        {
            GameServices.Sprite("count_go"), GameServices.Sprite("count_1"), GameServices.Sprite("count_2"), GameServices.Sprite("count_3"),
        };
        return countdown;
    }

    /// <summary>A row "− Song offset +5 ms +" whose buttons the keys - and = press too.</summary>
    private static SongOffsetControl BuildSongOffset(Transform parent, Vector2 anchor, Vector2 at)
    {
        var row = UiBuild.Rect(parent, "SongOffset", anchor, new Vector2(700, 100), at);
        var control = parent.GameObject.AddComponent<SongOffsetControl>();
        control.value = UiBuild.Lettering(row, "Value", "", 44, new Vector2(0.5f, 0.5f), new Vector2(460, 90));
        control.value.ShrinkToFit = true;
        control.down = UiBuild.TextButton(row, "Down", ButtonStyle.Plain, "−", new Vector2(0, 0.5f), new Vector2(100, 90), new Vector2(50, 0), 48);
        control.up = UiBuild.TextButton(row, "Up", ButtonStyle.Plain, "+", new Vector2(1, 0.5f), new Vector2(100, 90), new Vector2(-50, 0), 48);
        control.down.GameObject.AddComponent<KeyPointerBinding>().Bind(Engine.Input.Key.Minus);
        control.up.GameObject.AddComponent<KeyPointerBinding>().Bind(Engine.Input.Key.Equal);
        return control;
    }

    private static UIPause BuildPause(Transform root)
    {
        var rt = UiBuild.Stretch(root, "Pause");
        var pause = rt.GameObject.AddComponent<UIPause>();
        var dim = UiBuild.FullImage(rt, "Dim", null, UiStyle.Dimmer);
        var panel = UiBuild.Image(rt, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), size: new Vector2(760, 1040));
        panel.Type = ImageType.Sliced;
        UiBuild.Lettering(panel.Transform, "Title", "PAUSED", 84, new Vector2(0.5f, 1), new Vector2(600, 110), new Vector2(0, -95));
        pause.buttonResume = UiBuild.TextButton(panel.Transform, "Resume", ButtonStyle.Primary, "Resume", new Vector2(0.5f, 0.5f), new Vector2(520, 150), new Vector2(0, 90));
        pause.buttonRestart = UiBuild.TextButton(panel.Transform, "Restart", ButtonStyle.Plain, "Restart", new Vector2(0.5f, 0.5f), new Vector2(520, 150), new Vector2(0, -90));
        // The pause key toggles: on the pause screen it presses Resume.
        pause.buttonResume.GameObject.AddComponent<BoundKeys>().Bind(BoundAction.Pause);
        pause.buttonRestart.GameObject.AddComponent<BoundKeys>().Bind(BoundAction.Retry);
        pause.buttonHome = UiBuild.TextButton(panel.Transform, "Home", ButtonStyle.Plain, "Home", new Vector2(0.5f, 0.5f), new Vector2(520, 150), new Vector2(0, -270));
        pause.songOffset = BuildSongOffset(panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -410));
        dim.RaycastTarget = true;
        rt.GameObject.SetActive(false);
        return pause;
    }
}
