/*
 * Checks the two stages in which the game's pictures become available. The content is begun, the
 * loading screen's pictures and font are used, and then a picture outside that set is requested,
 * which must complete the rest on the spot. The state is shared through the static GameServices,
 * so the test sets it up first and clears it at the end.
 */
using Engine.Graphics;
using Halcyon.App;
using Halcyon.Scenes;
using Halcyon.Tests.Support;

namespace Halcyon.Tests.App;

/// <summary>The window's pictures: the loading screen's first, the rest behind it.</summary>
public sealed class GameContentTests
{
    [Fact]
    public void The_loading_screen_has_its_pictures_first_and_a_picture_asked_for_early_waits_for_the_rest()
    {
        using var data = new TempFolder();
        GameServices.DataDir = data.Path;
        GameServices.AssetsDir = AssetLocator.Find()!;
        try
        {
            var content = GameContent.Begin(0.1f);
            content.ShowLoadingScreen();
            foreach (var name in LoadingScene.Pictures) Assert.NotNull(GameServices.Sprite(name));
            Assert.True(GameServices.Font!.Covers('L'));

            // An advertisement opening over the loading screen needs a picture of the rest: it gets it.
            var panel = GameServices.Sprite("panel_dialog");
            // Nothing but the sprite request happened in between, so that request itself must have
            // finished the content.
            Assert.True(GameServices.ContentReady);
            // The early request and a later lookup must give the same object, not two copies of
            // the picture.
            Assert.Same(panel, GameServices.Sprites!.Get("panel_dialog"));
            Assert.True(GameServices.Sprites.Sprites.Count > LoadingScene.Pictures.Length);
            Assert.True(Directory.EnumerateFiles(Path.Combine(data.Path, "cache", "pictures"), "*.pic", SearchOption.AllDirectories).Any());
        }
        finally
        {
            // These are static and would otherwise carry this test's content into later tests.
            GameServices.Sprites = null;
            GameServices.Font = null;
            GameServices.FinishContent = null;
            GameServices.ContentReady = true;
        }
    }
}
