/*
 * Builds the lobby scene in code and wires its managers to one another. Order matters in Build:
 * the database manager precedes the player data that takes its methods, the camera precedes the
 * canvases that use it, and the UI controller precedes the screens stored on it. Work that needs
 * the catalogue waits for the database manager's CatalogueLoaded event. HalcyonGame.Install
 * supplies LoadCatalogue if it is still null and registers Build under BuildIndex.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon.Scenes;

/// <summary>Scene 1: the managers, the lobby camera and the lobby view.</summary>
public static class MainScene
{
    public const int BuildIndex = 1;

    /// <summary>The catalogue the main scene's database manager holds; loaded once per run.</summary>
    public static Func<LoadedCatalogue>? LoadCatalogue { get; set; }

    /// <summary>
    /// The boy and the girl standing in the lobby, in their equipped skins, on a canvas of their own just
    /// over the lobby: the shop raises it in front of itself. It takes no touches.
    /// </summary>
    private static SkinTovoManager BuildCharacters(Camera camera)
    {
        var layer = UiBuild.Canvas("CharactersCanvas", UI.Shop.ShopCharacter.CharactersInLobby);
        layer.WorldCamera = camera;
        layer.ReceivesTouches = false;
        var rt = UiBuild.Stretch(layer.Transform, "Characters");
        var skins = rt.GameObject.AddComponent<SkinTovoManager>();
        skins.canvasLayer = layer;
        skins.girlSkeletonView = Figure(rt, "Girl", new Vector3(-200, -420, 0), 0.95f);
        skins.boySkeletonView = Figure(rt, "Boy", new Vector3(200, -440, 0), 1f);
        return skins;
    }

    /// <summary>
    /// Makes a shadow and a skeleton view at the same feet position. They are siblings, so the
    /// figure's LocalScale does not reach the shadow; its width is scaled by hand instead (0.95
    /// gives 320 * 0.95 = 304) while its height stays 74.
    /// </summary>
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

    public static void Build(Scene scene)
    {
        var managers = new GameObject("Managers");
        new GameObject("SettingsBridge", parent: managers.Transform).AddComponent<SettingsBridge>().settings = GameServices.Settings;
        new GameObject("DevEntry", parent: managers.Transform).AddComponent<DevEntry>();
        new GameObject("MusicPreparer", parent: managers.Transform).AddComponent<MusicPreparer>();

        var database = new GameObject("DatabaseManager", parent: managers.Transform).AddComponent<DatabaseManager>();
        // Copies the delegate as it is now: setting LoadCatalogue after this build does not change
        // this manager.
        database.loadCatalogue = LoadCatalogue;
        database.awaitLoading = GameServices.AwaitWorkers;

        var playerData = new GameObject("PlayerDataManager", parent: managers.Transform).AddComponent<PlayerDataManager>();
        // The song dictionary and the daily spin count are passed as delegates, so they are read
        // when called, not here. Until the wheel data exists the count is 0. A null store stops
        // the build at this point.
        playerData.Configure(
            GameServices.Store ?? throw new InvalidOperationException("The save store is not open."),
            database.GetSongsDictionary,
            () => database.dataLuckyWheel?.NumberSpinDaily ?? 0,
            clock: GameServices.WallClock,
            settings: GameServices.Settings);
        // The two managers refer to each other, so this link can only be set once both exist.
        database.playerDataInit = playerData.InitRoutine;

        // Unlike most managers here, the ad and notification objects have no parent under
        // Managers. The two ad components share one object and hold references to each other.
        var ads = new GameObject("AdManager");
        var mediation = ads.AddComponent<LumenTeam.Sdk.Services.Ads.MaxMediationController>();
        var adManager = ads.AddComponent<LumenTeam.Sdk.Services.Ads.AdManager>();
        adManager.MaxMediation = mediation;
        mediation.adsManager = adManager;

        var notifications = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        notifications.service = ServiceLayer.Notifications;
        notifications.data = ServiceLayer.NotificationTexts();

        var cameraObject = new GameObject("LobbyCamera");
        var camera = cameraObject.AddComponent<Camera>();
        var game = new GameObject("GameManager", parent: managers.Transform).AddComponent<Tovo.GameManager>();
        game.LobbyCamera = camera;
        var ui = new GameObject("UIController", parent: managers.Transform).AddComponent<UIController>();
        ui.loading = UiTemplates.BuildLoadingCover();
        game.uiController = ui;
        ui.uiWin = EndScreenTemplates.BuildWin();
        ui.uiLose = EndScreenTemplates.BuildLose();

        var lobby = UiBuild.Canvas("LobbyCanvas", sortingOrder: 0);
        lobby.WorldCamera = camera;
        UiBuild.FullImage(lobby.Transform, "Background", "loading_background");
        UiBuild.Image(lobby.Transform, "Logo", "logo_halcyon", new Vector2(0.5f, 0.78f));
        var characters = BuildCharacters(camera);
        // The figures stand on their own canvas, so it is listed beside the lobby's; disabling the
        // lobby alone would not cover them. BuildCharacters has just set canvasLayer, hence the
        // null-forgiving operator.
        ui.disableWhenPlayGame = new List<GameObject> { lobby.GameObject, characters.canvasLayer!.GameObject };
        ui.skinTovoManager = characters;
        ui.uiSetting = SettingsScreens.BuildSettings(camera);
        SettingsScreens.BuildOpenButton(lobby.Transform, ui);
        // The config flag is read whenever the lambda is called, with true as its default, rather
        // than fixed at build time.
        SettingsScreens.BuildNoInternet(Engine.Device.Network.Reachability, () => LumenRemoteConfig.GetBoolConfig(PopupNoInternet.ConfigKey, true));
        // The reward screens are made from the catalogue's assets, which the database manager loads on a worker.
        database.CatalogueLoaded += () =>
        {
            // With no wheel data the reward screens are not built, but the assignment below still
            // runs and copies whatever coinEffect holds by then. Keep it after this call.
            if (database.dataLuckyWheel != null)
                RewardScreens.Build(ui, camera, database.dataLuckyWheel, characters, lobby.Transform, new Vector2(1, 0.5f), new Vector2(-130, 300));
            // The win's coins fly to the gold counter as the reward screens' do.
            ui.uiWin.effectGetCoin = ui.coinEffect;
        };
    }
}
