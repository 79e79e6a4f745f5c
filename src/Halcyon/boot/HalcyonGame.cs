using Engine.Core;
using Halcyon.Catalogue;

namespace Halcyon.Scenes;

/// <summary>Registers the game's scenes and templates and starts the first scene.</summary>
public static class HalcyonGame
{
    private sealed class WorldState
    {
        public IChartMaker? ChartMaker = new AutoChartMaker();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public static void Install()
    {
        MainScene.LoadCatalogue ??= LoadCatalogue;
        SoundLibrary.Register(GameServices.AssetsDir, GameServices.CacheDir);
        // Beat decorations listen to what the mixer is playing.
        AudioSpectrum.Source = static () => Engine.Audio.AudioSystem.Shared?.SpectrumValue ?? 0f;
        // The loading screen needs only its own pictures; the other scenes and the templates need them all.
        SceneManager.Register(LoadingScene.BuildIndex, "Loading", LoadingScene.Build);
        SceneManager.Register(MainScene.BuildIndex, "Main", scene =>
        {
            InstallTemplates();
            MainScene.Build(scene);
        }, ready: static () => GameServices.ContentReady);
        SceneManager.Register(GameplayScene.BuildIndex, "Gameplay", GameplayScene.Build, ready: static () => GameServices.ContentReady);
    }

    /// <summary>The templates of popups, toasts, notes and effects, made from the whole set of pictures.</summary>
    private static void InstallTemplates()
    {
        UI.UiTemplates.Register();
        UI.Lobby.LobbyTemplates.Register();
        GameplayTemplates.Register();
    }

    /// <summary>Makes the charts of the player's music that has none; a test may put its own in.</summary>
    public static IChartMaker? ChartMaker { get => W.ChartMaker; set => W.ChartMaker = value; }

    /// <summary>
    /// The user's song folders: the data folder's songs/ (made when missing, so a player finds where music
    /// goes and the game can watch it) and the command line's folder.
    /// </summary>
    public static List<string> UserSongDirs()
    {
        string own = Path.Combine(GameServices.DataDir, "songs");
        try
        {
            Directory.CreateDirectory(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Warning($"User songs: {own} cannot be made: {e.Message}");
        }
        var userDirs = new List<string> { own };
        if (GameServices.ExtraSongsDir != null) userDirs.Add(GameServices.ExtraSongsDir);
        return userDirs;
    }

    /// <summary>The game's catalogue and the user's songs.</summary>
    public static LoadedCatalogue LoadCatalogue() =>
        CatalogueLoader.Load(GameServices.AssetsDir, GameServices.CacheDir, GameServices.Sprites, UserSongDirs(), ChartMaker);

    /// <summary>Installs the scenes and asks for the loading scene; it is built on the first frame.</summary>
    public static SceneLoad Boot()
    {
        Install();
        return SceneManager.LoadSceneAsync(LoadingScene.BuildIndex, LoadSceneMode.Single);
    }
}
