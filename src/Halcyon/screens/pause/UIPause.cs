using System.Collections;
using Engine.Core;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The pause screen: resume after a count, restart, or go home; asks for an interstitial after a long pause.
/// The pause key, the Resume button and Enter on it all resume the same way.
/// </summary>
public sealed class UIPause : UICanvas
{
    public Button? buttonResume;
    public Button? buttonRestart;
    public Button? buttonHome;
    public float timerPause;
    public float timeShowInter = 10f;
    public bool isPausing;
    /// <summary>Counts the game back in on resume.</summary>
    public UICountdown? countdown;
    /// <summary>The song's own offset, moved with − and + (keys - and =) while paused.</summary>
    public SongOffsetControl? songOffset;
    /// <summary>Takes the restart and the way home.</summary>
    public ScreenFlow? flow;

    protected override void Awake()
    {
        buttonResume?.OnClick.AddListener(OnClickResume);
        buttonRestart?.OnClick.AddListener(OnClickRestart);
        buttonHome?.OnClick.AddListener(OnClickHome);
    }

    protected override void OnEnable()
    {
        timerPause = 0;
        StartRoutine(TimerInPause());
        isPausing = true;
        // Whatever was focused last time (Restart, Home), a pause opens on Resume, ring shown: the first Enter resumes.
        if (buttonResume == null) return;
        FocusSystem.Focus(buttonResume.GameObject);
        FocusSystem.ShowRing(true);
    }

    protected override void OnDisable() => isPausing = false;

    public void OnClickResume()
    {
        HalcyonAdManager.ShowInterstitial("inter_resume_pause_game");
        countdown?.CountdownPause();
        Show(false, true);
    }

    public void OnClickRestart() => flow?.Retry(true, "inter_restart_pause_game", () => Show(false, true), 0.5f);

    public void OnClickHome() => flow?.GoHome(true, "inter_home_pause_game", () => Show(false, true), 0.5f);

    private IEnumerator TimerInPause()
    {
        var second = Yielders.GetRealTime(1f);
        while (true)
        {
            yield return second;
            timerPause += 1;
            if (timerPause > timeShowInter)
            {
                HalcyonAdManager.ShowInterstitial("inter_long_in_pause_game");
                yield break;
            }
        }
    }

    public override void OnBackPressed() { }
}
