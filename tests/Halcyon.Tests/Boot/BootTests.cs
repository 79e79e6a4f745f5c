/*
 * Starts the whole game through the harness and checks how the boot ends: normally, on a damaged
 * save file, and with a catalogue that fails to load. The first two run frames until the loading
 * screen has faded, the last until the game asks to quit. Timings are in game seconds at 60 frames
 * each. The failure test swaps a static loader, so it has to put the old one back.
 */
using Halcyon.Tests.Support;
using Halcyon.Tovo;

namespace Halcyon.Tests.Boot;

public sealed class BootTests
{
    [Fact]
    public void The_loading_screen_fades_out_after_the_bar_and_the_catalogue_and_never_before_5_2_seconds()
    {
        using var game = GameHarness.Start();
        Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null, maxSeconds: 10));
        var boot = GameServices.Boot;
        Assert.NotNull(boot.LoadingShown);
        Assert.NotNull(boot.MainSceneLoaded);
        // 5 s for the bar plus 0.2 s of fade. The tiny tolerance absorbs rounding in a time added
        // up frame by frame.
        Assert.True(boot.LoadingFaded >= 5.2 - 1e-6, $"faded at {boot.LoadingFaded}");
        // The bar reaches 90 % at 5 s, the fade starts on the first frame after both, and takes 0.2 s.
        Assert.True(boot.LoadingFaded < 5.2 + 3.0 / 60, $"faded at {boot.LoadingFaded}");
        Assert.True(DatabaseManager.Instance!.IsInitialzed);
        Assert.NotNull(Tovo.GameManager.Instance);
    }

    [Fact]
    public void A_save_file_of_random_bytes_is_moved_aside_and_the_game_boots_on_a_fresh_store()
    {
        var junk = new byte[4096];
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        // The callback receives the data folder before the game opens its store, so the junk is
        // what the game finds there.
        using var game = GameHarness.Start(dir => File.WriteAllBytes(Path.Combine(dir, "save.db"), junk));
        Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null, maxSeconds: 10));
        var moved = Directory.GetFiles(game.DataDir, "save.db.corrupt-*");
        Assert.Single(moved);
        // The damaged file is kept byte for byte, so nothing of the player's data is thrown away.
        Assert.Equal(junk, File.ReadAllBytes(moved[0]));
        // The fresh store took the first-launch writes (the starter songs are owned).
        Assert.True(PlayerDataManager.Instance.GetSongData("Pavelor").IsOwned);
    }
}

/// <summary>
/// Checks that a catalogue failure ends in a quit request with exit code 1 and the reason in its
/// message.
/// </summary>
public sealed class CatalogueFailureTests
{
    [Fact]
    public void A_catalogue_that_cannot_be_loaded_ends_the_start_with_its_reason_instead_of_hanging_on_the_loading_screen()
    {
        TestWorld.Ensure();
        // The loader is static and shared with other tests, so the current one is kept for the
        // finally block.
        var saved = Scenes.MainScene.LoadCatalogue;
        Scenes.MainScene.LoadCatalogue = () => throw new InvalidDataException("characters.json: the mashup pool names \"nobody\"");
        // Clears a request left by an earlier test, which would satisfy the wait below at once.
        GameServices.ClearQuit();
        try
        {
            // Declared inside the try, so the game is disposed before the finally block restores
            // the loader.
            using var game = GameHarness.Start().ExpectError("The catalogue could not be loaded: ");

            Assert.True(game.RunUntil(() => GameServices.QuitRequest != null, maxSeconds: 10));
            Assert.Equal(1, GameServices.QuitRequest!.Value.code);
            Assert.Contains("the mashup pool names \"nobody\"", GameServices.QuitRequest.Value.message);
            // Holds both when there is no database manager at all and when there is one that has
            // not been initialised.
            Assert.False(DatabaseManager.Instance?.IsInitialzed ?? false);
        }
        finally
        {
            Scenes.MainScene.LoadCatalogue = saved;
            GameServices.ClearQuit();
        }
    }
}
