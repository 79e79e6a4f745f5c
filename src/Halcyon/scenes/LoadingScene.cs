/*
 * Lays out the loading screen in code and passes its moving parts to a LoadingStartManager. Build
 * makes one root object, hangs the canvas and its images below it, and last gives the manager the
 * canvas group and the bar's fill image. HalcyonGame registers Build under BuildIndex and requests
 * this scene first.
 */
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

    public static void Build(Scene scene)
    {
        var root = new GameObject("LoadingStartManager");
        var canvas = UiBuild.Canvas("LoadingCanvas", sortingOrder: 1000, parent: root.Transform);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var t = canvas.Transform;

        UiBuild.FullImage(t, "Background", "loading_background");
        UiBuild.Image(t, "Logo", "logo_halcyon", new Vector2(0.5f, 0.62f));
        var bar = UiBuild.Image(t, "BarFrame", "loading_bar_frame", new Vector2(0.5f, 0.2f));
        var fill = UiBuild.Image(bar.Transform, "BarFill", "loading_bar_fill", new Vector2(0.5f, 0.5f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The fill is cut horizontally by FillAmount, so 0.04 shows 4% of the image's width.
        fill.FillAmount = BarStart;
        UiBuild.Label(t, "Hint", "Loading...", 44, new Vector2(0.5f, 0.2f), new Vector2(800, 70), new Vector2(0, -90),
            Color.FromHex("#E9E4FF"));

        // Without a store the notice is skipped and loading still builds, whereas MainScene.Build
        // throws.
        if (GameServices.Store != null) SaveNotice.Create(GameServices.Store);

        var manager = root.AddComponent<LoadingStartManager>();
        manager.group = group;
        manager.imgLoading = fill;
    }
}
