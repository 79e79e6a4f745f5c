using Engine.Core;
using Halcyon.Catalogue;

namespace Halcyon.Scenes;

/// <summary>Registers the game's scenes and templates and starts the first scene.</summary>
public static class HalcyonGame
{
    public static void Install()
    {
        MainScene.LoadCatalogue ??= LoadCatalogue;
        SoundLibrary.Register(GameServices.AssetsDir, GameServices.DataDir);
        UI.UiTemplates.Register();
        UI.Lobby.LobbyTemplates.Register();
        // Beat decorations listen to what the mixer is playing.
        AudioSpectrum.Source = static () => Engine.Audio.AudioSystem.Shared?.SpectrumValue ?? 0f;
        GameplayTemplates.Register();
        SceneManager.Register(LoadingScene.BuildIndex, "Loading", LoadingScene.Build);
        SceneManager.Register(MainScene.BuildIndex, "Main", MainScene.Build);
        SceneManager.Register(GameplayScene.BuildIndex, "Gameplay", GameplayScene.Build);
    }

    /// <summary>The game's catalogue and the user's songs (the data folder's songs/ and the command line's folder).</summary>
    public static LoadedCatalogue LoadCatalogue()
    {
        var userDirs = new List<string> { Path.Combine(GameServices.DataDir, "songs") };
        if (GameServices.ExtraSongsDir != null) userDirs.Add(GameServices.ExtraSongsDir);
        return CatalogueLoader.Load(GameServices.AssetsDir, GameServices.DataDir, GameServices.Sprites, userDirs);
    }

    /// <summary>Installs the scenes and asks for the loading scene; it is built on the first frame.</summary>
    public static SceneLoad Boot()
    {
        Install();
        return SceneManager.LoadSceneAsync(LoadingScene.BuildIndex, LoadSceneMode.Single);
    }
}
