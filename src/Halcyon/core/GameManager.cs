using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon.Tovo;

/// <summary>
/// The main scene's top-level manager: sets the engine up, waits for the catalogue and player data,
/// and loads the gameplay scene on top of the main scene.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    public Camera? LobbyCamera;
    public UI.UIController? uiController;

    protected override void Awake()
    {
        Instance = this;
        TweenEngine.Shared.SetCapacity(200, 125);
        // The shipped game keeps its log in the file only.
        Log.ConsoleEnabled = false;
        Time.TargetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        GameServices.Boot.MarkMainSceneLoaded();
        HalcyonAdManager.Init();
        StartRoutine(Init());
        LoadLevel();
    }

    public IEnumerator Init()
    {
        while (DatabaseManager.Instance == null || !DatabaseManager.Instance.IsInitialzed)
            yield return null;
        uiController?.InitShop();
        yield return null;
    }

    public void LoadLevel()
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            if (sound.soundData != null) SoundLibrary.Preload(sound.soundData);
            sound.InitPlayerSoundData();
            sound.PlayFxSound(SoundManager.GameSound.Lobby);
        }
        if (SceneManager.HasScene(2))
            SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
    }
}
