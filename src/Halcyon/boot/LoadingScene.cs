using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon.Scenes;

/// <summary>Scene 0: the loading screen with the game's logo and the progress bar.</summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;

    /// <summary>Authored start value of the bar, so it never looks empty.</summary>
    public const float BarStart = 0.04f;

    /// <summary>The pictures of this screen: made before the first frame, while the others are made behind it.</summary>
    public static readonly string[] Pictures = { "loading_background", "logo_halcyon", "loading_bar_frame", "loading_bar_fill" };

    /// <summary>The words under the bar; their letters are ready on the first frame.</summary>
    public const string HintText = "Loading...";

    public static void Build(Scene scene)
    {
        var root = new GameObject("LoadingStartManager");
        var canvas = UiBuild.Canvas("LoadingCanvas", sortingOrder: 1000, parent: root.Transform);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var t = canvas.Transform;

        UiBuild.FullImage(t, "Background", Pictures[0]);
        UiBuild.Image(t, "Logo", Pictures[1], new Vector2(0.5f, 0.62f));
        var bar = UiBuild.Image(t, "BarFrame", Pictures[2], new Vector2(0.5f, 0.2f));
        var fill = UiBuild.Image(bar.Transform, "BarFill", Pictures[3], new Vector2(0.5f, 0.5f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = BarStart;
        UiBuild.Label(t, "Hint", HintText, 44, new Vector2(0.5f, 0.2f), new Vector2(800, 70), new Vector2(0, -90),
            Color.FromHex("#E9E4FF"));

        if (GameServices.Store != null) SaveNotice.Create(GameServices.Store);
        if (GameServices.SoundDevice != null) SoundNotice.Create(GameServices.SoundDevice);

        // The service layer starts with the first scene and lives for the whole run.
        var network = new GameObject("HouseAdNetwork").AddComponent<Services.HouseAdNetwork>();
        new GameObject("GameService").AddComponent<GameService>();
        // When full-screen ads may open; the main and gameplay scenes hand its interactions to their screens.
        var timing = new GameObject("AdTiming").AddComponent<Services.AdTiming>();
        timing.network = network;

        var manager = root.AddComponent<LoadingStartManager>();
        manager.group = group;
        manager.imgLoading = fill;
        manager.adTiming = timing;
        if (GameServices.Launch.ShowsAppOpen) manager.appOpenAdManager = LumenTeam.Sdk.Services.Ads.AppOpenAdManager.Instance;
    }
}
