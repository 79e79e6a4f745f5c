using Engine.Core;

namespace Halcyon.Scenes;

/// <summary>Registers the game's scenes and templates and starts the first scene.</summary>
public static class HalcyonGame
{
    public static void Install()
    {
        SceneManager.Register(LoadingScene.BuildIndex, "Loading", LoadingScene.Build);
        SceneManager.Register(MainScene.BuildIndex, "Main", MainScene.Build);
    }

    /// <summary>Installs the scenes and asks for the loading scene; it is built on the first frame.</summary>
    public static SceneLoad Boot()
    {
        Install();
        return SceneManager.LoadSceneAsync(LoadingScene.BuildIndex, LoadSceneMode.Single);
    }
}
