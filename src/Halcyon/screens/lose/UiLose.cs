// Field names follow the component's stored member names.
#pragma warning disable IDE1006

using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Constant;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon.UI;

/// <summary>
/// The screen after a lost song: the player's character drops the microphone, the defeat sounds play,
/// the game's figures show, and two buttons lead on: retry the same song or go home. No revive, no reward.
/// </summary>
public sealed class UiLose : UICanvas
{
    public const string PlacementRetry = AnalyticPlacements.INTER_RETRY_END_GAME_LOSE;
    public const string PlacementHome = AnalyticPlacements.INTER_HOME_END_GAME_LOSE;

    public Button? btnRetry;
    public Button? btnHome;
    /// <summary>Plays the game just lost back (shown when its replay was kept).</summary>
    public Button? btnWatch;
    public SkeletonView? boyDieSkeletonView;

    /// <summary>The song and the game's figures; the stage picture behind the screen.</summary>
    public ResultsPanel? resultsPanel;
    public Image? background;
    /// <summary>The stage the song was played on: its picture and the player's figure stand behind the screen.</summary>
    public UIGameplayStage? stage;
    /// <summary>Takes the retry and the way home.</summary>
    public ScreenFlow? flow;

    /// <summary>Retry or home has been chosen; the screen takes no second choice until it shows again.</summary>
    public bool IsLeaving { get; private set; }

    protected override void Awake()
    {
        btnRetry?.OnClick.AddListener(OnClickBtnRetry);
        btnHome?.OnClick.AddListener(OnClickBtnHome);
        btnWatch?.OnClick.AddListener(OnClickWatch);
    }

    // The replay of the game shown, or null.
    private string? replayFile;

    public override void Show(bool _isShown, bool isHideMain)
    {
        base.Show(_isShown, isHideMain);
        if (!isShow) return;
        // The stage the song was lost on, and the player's own figure, stand behind the screen.
        if (background != null && stage?.bgStage?.Sprite is { } picture) background.Sprite = picture;
        IsLeaving = false;
        SetInteractableButton(true);
        if (btnRetry != null) FocusSystem.Focus(btnRetry.GameObject);
        SoundManager.Instance?.PlaySoundBreakMicro();
        StartRoutine(BackgroundSound());
        OnPlayerSongAction();
    }

    /// <summary>Fills the screen's figures for a loss of <paramref name="songId"/> at <paramref name="diff"/>.</summary>
    public void Init(string songId, Difficult diff, PlayResults? results)
    {
        resultsPanel?.ShowSong(songId, diff);
        if (results != null) resultsPanel?.Show(results);
        replayFile = results?.ReplayFile;
        btnWatch?.GameObject.SetActive(replayFile != null);
        Log.Info($"Lose screen: {songId} {diff}, score {results?.Score ?? 0}");
    }

    /// <summary>The player's figure, as it stood on the stage, drops the microphone once, then idles.</summary>
    public void OnPlayerSongAction()
    {
        var view = boyDieSkeletonView;
        if (view == null) return;
        var stageBoy = stage?.boySkeletonView;
        if (stageBoy?.SkeletonData is { } data && (view.SkeletonData != data || view.SkinName != stageBoy.SkinName))
            view.Initialize(data, stageBoy.SkinName);
        if (view.SkeletonData == null) return;
        view.Completed -= OnCompletePlayerAnimation;
        view.Completed += OnCompletePlayerAnimation;
        view.SetAnimation(AnimatorParameters.MIC_DROP, loop: false, mix: 0.1f);
    }

    public void OnCompletePlayerAnimation(SkeletonView view, string _)
    {
        view.Completed -= OnCompletePlayerAnimation;
        view.SetAnimation(AnimatorParameters.IDLE, loop: true, mix: 0.1f);
    }

    public void OnClickBtnRetry()
    {
        if (!Choose()) return;
        Log.Info("Lose screen: retry");
        var sound = SoundManager.Instance;
        sound?.StopSound(SoundManager.GameSound.Lose);
        sound?.PlaySoundRetry();
        flow?.Retry(true, PlacementRetry, () => Show(false, true), 0.5f);
        SetInteractableButton(false);
    }

    public void OnClickBtnHome()
    {
        if (!Choose()) return;
        Log.Info("Lose screen: home");
        var sound = SoundManager.Instance;
        sound?.StopSound(SoundManager.GameSound.Lose);
        sound?.PlaySoundRetry();
        flow?.GoHome(true, PlacementHome, () => Show(false, true), 0.5f);
        SetInteractableButton(false);
    }

    /// <summary>Plays the game shown back, behind the cover.</summary>
    public void OnClickWatch()
    {
        if (replayFile == null || !Choose()) return;
        SoundManager.Instance?.StopSound(SoundManager.GameSound.Lose);
        if (flow != null && flow.WatchReplay(replayFile, () => Show(false, true)) == null) SetInteractableButton(false);
        else IsLeaving = false;
    }

    private bool Choose()
    {
        if (!isShow || IsLeaving) return false;
        IsLeaving = true;
        return true;
    }

    public void SetInteractableButton(bool state)
    {
        if (btnRetry != null) btnRetry.Interactable = state;
        if (btnHome != null) btnHome.Interactable = state;
        if (btnWatch != null) btnWatch.Interactable = state;
    }

    public override void OnBackPressed() { }

    private static IEnumerator BackgroundSound()
    {
        yield return Yielders.Get(2f);
        SoundManager.Instance?.PlayFxSound(SoundManager.GameSound.Lose);
    }
}
