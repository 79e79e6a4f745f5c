using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.Scenes;

/// <summary>Scene 1: the managers, the lobby camera and the lobby view.</summary>
public static class MainScene
{
    private static readonly Engine.Core.PerWorld<Func<LoadedCatalogue>> slot = new();

    public const int BuildIndex = 1;

    /// <summary>The catalogue the main scene's database manager holds; loaded once per run.</summary>
    public static Func<LoadedCatalogue>? LoadCatalogue { get => slot.Value; set => slot.Value = value; }

    /// <summary>
    /// The boy and the girl standing on the lobby's stage above the song list, in their equipped skins, on
    /// a canvas of their own just over the lobby: the shop raises it in front of itself. It takes no touches.
    /// </summary>
    private static SkinTovoManager BuildCharacters(Camera camera)
    {
        var layer = UiBuild.Canvas("CharactersCanvas", UI.Shop.ShopCharacter.CharactersInLobby);
        layer.WorldCamera = camera;
        layer.ReceivesTouches = false;
        var rt = UiBuild.Stretch(layer.Transform, "Characters");
        var skins = rt.GameObject.AddComponent<SkinTovoManager>();
        skins.canvasLayer = layer;
        skins.girlSkeletonView = Figure(rt, "Girl", new Vector3(-150, 250, 0), 0.56f);
        skins.boySkeletonView = Figure(rt, "Boy", new Vector3(150, 240, 0), 0.6f);
        return skins;
    }

    private static Engine.Animation.SkeletonView Figure(RectTransform parent, string name, Vector3 feet, float scale)
    {
        var shadow = UiBuild.Image(parent, name + "Shadow", "figure_shadow", new Vector2(0.5f, 0.5f), size: new Vector2(320 * scale, 74));
        shadow.RectTransform.LocalPosition = feet;
        shadow.RaycastTarget = false;
        var rt = UiBuild.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        rt.LocalPosition = feet;
        rt.LocalScale = new Vector3(scale, scale, 1);
        return rt.GameObject.AddComponent<Engine.Animation.SkeletonView>();
    }

    // Background work waits while the duel counts in or plays.
    private static bool SongUnderWay() => GameplayManager.Instance is { } gm && (gm.IsCountingIn || gm.IsPlaying);

    public static void Build(Scene scene)
    {
        var managers = new GameObject("Managers");
        new GameObject("SettingsBridge", parent: managers.Transform).AddComponent<SettingsBridge>().settings = GameServices.Settings;
        var devEntry = new GameObject("DevEntry", parent: managers.Transform).AddComponent<DevEntry>();
        new GameObject("MusicPreparer", parent: managers.Transform).AddComponent<MusicPreparer>().songUnderWay = SongUnderWay;

        var database = new GameObject("DatabaseManager", parent: managers.Transform).AddComponent<DatabaseManager>();
        database.songUnderWay = SongUnderWay;
        database.loadCatalogue = LoadCatalogue;
        database.awaitLoading = GameServices.AwaitWorkers;
        database.watchUserSongs = true;

        var playerData = new GameObject("PlayerDataManager", parent: managers.Transform).AddComponent<PlayerDataManager>();
        playerData.Configure(
            GameServices.Store ?? throw new InvalidOperationException("The save store is not open."),
            database.GetSongsDictionary,
            () => database.dataLuckyWheel?.NumberSpinDaily ?? 0,
            clock: GameServices.WallClock,
            settings: GameServices.Settings,
            isPlayersOwnSong: database.IsPlayersOwnSong);
        database.playerDataInit = playerData.InitRoutine;

        var ads = new GameObject("AdManager");
        var mediation = ads.AddComponent<LumenTeam.Sdk.Services.Ads.MaxMediationController>();
        var adManager = ads.AddComponent<LumenTeam.Sdk.Services.Ads.AdManager>();
        adManager.MaxMediation = mediation;
        mediation.adsManager = adManager;
        // Made here, before the lobby's screens are given to it below, so the ad service can be handed it.
        var flow = new GameObject("ScreenFlow", parent: managers.Transform).AddComponent<ScreenFlow>();
        adManager.screens = flow;
        devEntry.flow = flow;
        // The loading scene made the ad timing; the screens of this scene report to its interactions.
        var adTiming = World.FindLive<Services.AdTiming>();
        adManager.timing = adTiming;
        flow.interactions = adTiming?.interactions;
        flow.adTiming = adTiming;

        // The review as one call, which no screen makes: the rating prompt runs its own routine.
        new GameObject("ReviewInAppController", parent: managers.Transform).AddComponent<Services.ReviewInAppController>().createManager =
            () => new Services.DesktopReviewManager(GameServices.Store, PopupRateGame.RatingKey);

        var notifications = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        notifications.service = ServiceLayer.Notifications;
        notifications.data = ServiceLayer.NotificationTexts();

        var cameraObject = new GameObject("LobbyCamera");
        var camera = cameraObject.AddComponent<Camera>();
        var game = new GameObject("GameManager", parent: managers.Transform).AddComponent<Tovo.GameManager>();
        game.LobbyCamera = camera;
        var ui = new GameObject("UIController", parent: managers.Transform).AddComponent<UIController>();
        var router = ui.GameObject.AddComponent<UI.Lobby.PromotionRouter>();
        router.uiController = ui;
        router.flow = flow;
        ui.loading = UiTemplates.BuildLoadingCover();
        game.uiController = ui;
        game.flow = flow;
        flow.ui = ui;
        flow.startSong = game.Play;
        flow.startReplay = game.Watch;
        flow.songs = database;
        flow.history = SongHistoryTemplate.Build(camera);
        flow.history.playerData = playerData;
        flow.history.flow = flow;
        flow.startPractice = game.Practise;
        devEntry.game = game;
        devEntry.archive = playerData.Plays;
        flow.lobbyCamera = camera;
        ui.uiWin = EndScreenTemplates.BuildWin();
        ui.uiWin.wallet = playerData.Wallet;
        ui.uiLose = EndScreenTemplates.BuildLose();
        ui.uiWin.flow = ui.uiLose.flow = flow;
        foreach (var panel in new[] { ui.uiWin.resultsPanel, ui.uiLose.resultsPanel })
            if (panel != null) panel.titles = database;
        // The end screens' retry follows the player's retry key, beside the key above Tab.
        foreach (var retry in new[] { ui.uiWin.btnRetryKey, ui.uiLose.btnRetry })
            retry?.GameObject.AddComponent<BoundKeys>().Bind(BoundAction.Retry).Also(Engine.Input.Key.Grave);

        var lobby = UiBuild.Canvas("LobbyCanvas", sortingOrder: 0);
        lobby.WorldCamera = camera;
        UiBuild.FullImage(lobby.Transform, "Background", "lobby_background");
        var logo = UiBuild.Image(lobby.Transform, "Logo", "logo_halcyon", new Vector2(0.5f, 1), new Vector2(0, -200));
        logo.RectTransform.LocalScale = new Vector3(0.44f, 0.44f, 1);
        logo.RaycastTarget = false;
        var characters = BuildCharacters(camera);
        ui.disableWhenPlayGame = new List<GameObject> { lobby.GameObject, characters.canvasLayer!.GameObject };
        ui.skinTovoManager = characters;
        ui.uiSetting = SettingsScreens.BuildSettings(camera);
        ui.uiSetting.flow = flow;
        if (ui.uiSetting.gameplayOptions is { } options)
        {
            options.flow = flow;
            options.interactions = flow.interactions;
            options.soundDevice = GameServices.SoundDevice;
            flow.calibration = options.calibration;
            if (options.calibration != null) options.calibration.interactions = flow.interactions;
        }
        flow.practice = UI.Lobby.PracticeScreen.Build(camera);
        flow.practice.flow = flow;
        SettingsScreens.BuildNoInternet(Engine.Device.Network.Reachability, () => LumenRemoteConfig.GetBoolConfig(PopupNoInternet.ConfigKey, true))
            .flow = flow;
        ui.uiLobby = BuildLobby(lobby, ui);
        ui.uiLobby.wallet = playerData.Wallet;
        ui.uiLobby.flow = flow;
        // The lobby judges the wheel's dot by the same clock as the rewards.
        ui.uiLobby.clock = GameServices.WallClock;
        var songs = BuildSongList(lobby);
        songs.wallet = playerData.Wallet;
        songs.playerData = playerData;
        songs.flow = flow;
        // The list remembers the song last started, whichever way it was started.
        game.PlayStarted += songs.NotePlayed;
        ui.uiSongManger = songs;
        // The reward screens and the everyone-sings-it panel are made from the catalogue's assets, which the
        // database manager loads on a worker. The gift box is the lobby's time-reward button and stands where it would.
        database.CatalogueLoaded += () =>
        {
            if (database.dataLuckyWheel != null)
                RewardScreens.Build(ui, flow, camera, database.dataLuckyWheel, characters, lobby.Transform, new Vector2(1, 1), new Vector2(-108, -640), playerData.Wallet);
            songs.mashupView = BuildMashupPanel(songs.Transform, database, game);
            songs.mashupView.wallet = playerData.Wallet;
            // The win's coins fly to the gold counter as the reward screens' do.
            ui.uiWin.effectGetCoin = ui.coinEffect;
        };
    }

    /// <summary>The gold counter at the top and the side buttons beside the stage, each with its dot.</summary>
    private static UILobby BuildLobby(Canvas canvas, UIController ui)
    {
        var t = canvas.Transform;
        var lobby = canvas.GameObject.AddComponent<UILobby>();
        lobby.isShow = true;
        lobby.uiController = ui;

        var bar = UiBuild.Image(t, "GoldBar", "panel", new Vector2(1, 1), new Vector2(-220, -82), new Vector2(380, 108));
        bar.RaycastTarget = false;
        var coin = UiBuild.Image(bar.Transform, "Coin", "coin", new Vector2(0, 0.5f), new Vector2(62, 4), new Vector2(84, 84));
        coin.RaycastTarget = false;
        lobby.transCoin = coin.Transform;
        lobby.txtGold = UiBuild.Lettering(bar.Transform, "Gold", "0", 56, new Vector2(0.5f, 0.5f), new Vector2(230, 80), new Vector2(40, 4), UiStyle.Gold);
        lobby.txtGold.ShrinkToFit = true;

        lobby.btnSetting = SideButton(t, "BtnSetting", "icon_settings", new Vector2(0, 1), new Vector2(92, -82), out var settingsDot);
        settingsDot.SetActive(false); // settings have nothing to announce
        lobby.btnLuckySpin = SideButton(t, "BtnLuckySpin", "icon_wheel", new Vector2(0, 1), new Vector2(108, -470), out lobby.notiLuckyWheel);
        lobby.btnDailyReward = SideButton(t, "BtnDailyReward", "icon_calendar", new Vector2(0, 1), new Vector2(108, -640), out lobby.notiDailyReward);
        lobby.btnSkin = SideButton(t, "BtnSkin", "icon_shop", new Vector2(1, 1), new Vector2(-108, -470), out lobby.notiShop);
        return lobby;
    }

    private static Button SideButton(Transform t, string name, string icon, Vector2 anchor, Vector2 position, out GameObject dot)
    {
        var button = UiBuild.TextButton(t, name, ButtonStyle.Plain, "", anchor, new Vector2(136, 128), position);
        UiBuild.Image(button.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(88, 88)).RaycastTarget = false;
        var noti = UiBuild.Image(button.Transform, "Noti", "noti_dot", new Vector2(1, 1), new Vector2(-10, -12), new Vector2(44, 44));
        noti.RaycastTarget = false;
        dot = noti.GameObject;
        return button;
    }

    /// <summary>Where the song list stands: the tabs under the stage, the rows below them down to the bottom.</summary>
    public const float TabsTop = 1160, ListTop = 960, ListBottom = 36;

    private static UISongsManager BuildSongList(Canvas canvas)
    {
        var t = canvas.Transform;
        var root = UiBuild.Stretch(t, "SongList");
        var songs = root.GameObject.AddComponent<UISongsManager>();
        songs.categoryUITemplate = LobbyTemplates.Tab;
        songs.songUITemplate = LobbyTemplates.Row;
        songs.categoryContent = UiBuild.Rect(root, "Tabs", new Vector2(0.5f, 0), new Vector2(1040, 200), new Vector2(0, TabsTop - 100));
        songs.categoryContent.Pivot = new Vector2(0.5f, 1);
        songs.categoryContent.AnchoredPosition = new Vector2(0, TabsTop);

        var viewport = UiBuild.Image(root, "SongView", null, new Vector2(0.5f, 0), new Vector2(0, ListBottom), new Vector2(1040, ListTop - ListBottom));
        viewport.RectTransform.Pivot = new Vector2(0.5f, 0);
        viewport.Color = Color.Clear;
        var content = UiBuild.Rect(viewport.Transform, "Content", new Vector2(0.5f, 1), new Vector2(0, 100));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var clear = viewport.GameObject.AddComponent<ClearOfBanner>();
        clear.Bottom = ListBottom;
        clear.Top = ListTop;
        var view = viewport.GameObject.AddComponent<ScrollView>();
        view.Content = content;
        var list = viewport.GameObject.AddComponent<VirtualList>();
        list.RowHeight = LobbyTemplates.RowSize.Y;
        list.Spacing = 14;
        list.PaddingTop = 6;
        list.PaddingBottom = 24;
        songs.songView = viewport.GameObject;
        songs.songContent = content;
        songs.songList = list;
        songs.emptyText = UiBuild.Lettering(viewport.Transform, "Empty", "", 44, new Vector2(0.5f, 0.6f), new Vector2(900, 300));
        songs.emptyText.WordWrap = true;
        songs.emptyText.GameObject.SetActive(false);
        return songs;
    }

    /// <summary>The everyone-sings-it panel, standing where the rows do while its tab is open.</summary>
    private static UIMashupItem BuildMashupPanel(Transform parent, DatabaseManager database, Tovo.GameManager game)
    {
        var (left, right) = UIMashupItemLayout.Portraits(database.mashupCharacterDatabase, database.stagesData);
        var mashup = UIMashupItemLayout.Build(parent, left, right);
        mashup.RectTransform.AnchorMin = mashup.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        mashup.RectTransform.Pivot = new Vector2(0.5f, 1);
        mashup.RectTransform.AnchoredPosition = new Vector2(0, ListTop - 10);
        mashup.play = game.Play;
        mashup.GameObject.SetActive(false);
        return mashup;
    }
}
