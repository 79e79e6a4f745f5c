using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The global waiting popup: a message with a spinner that closes itself after a time-out of real time
/// and then runs the caller's action. Showing it again replaces the pending time-out (the earlier action
/// is dropped). Lives in the template "Popup/WaitingCanvas" and survives scene changes. It swallows the
/// back key: a wait is left by its end or its time-out, not by the player.
/// </summary>
[Singleton("Popup/WaitingCanvas", true)]
public sealed class WaitingCanvas : Singleton<WaitingCanvas>, IBackHandler
{
    public Label? text;
    /// <summary>The pending time-out, if any.</summary>
    public Routine? timeOutDisposable;

    public bool isShow { get; private set; }

    public override void OnAwake()
    {
        if (isDestroy) return;
        Instance?.Init();
        if (!isShow) Hide();
    }

    /// <summary>Shows <paramref name="txt"/>; after <paramref name="timeout"/> seconds of real time hides and calls <paramref name="timeoutAction"/>.</summary>
    public void Show(string txt, Action? timeoutAction, float timeout)
    {
        CancelTimeOut();
        isShow = true;
        if (text != null) text.Text = txt;
        GameObject.SetActive(true);
        timeOutDisposable = StartRoutine(TimeOut(timeoutAction, timeout));
    }

    /// <summary>Closes the popup and cancels its time-out; nothing when its object is gone.</summary>
    public void Hide()
    {
        if (GameObject.IsDestroyed) return;
        GameObject.SetActive(false);
        isShow = false;
        CancelTimeOut();
    }

    void IBackHandler.OnBackKey() { }

    private IEnumerator TimeOut(Action? timeoutAction, float timeout)
    {
        // Real time: the popup also times out while the game clock stands still.
        yield return Yielders.GetRealTime(timeout);
        timeOutDisposable = null;
        Hide();
        timeoutAction?.Invoke();
    }

    private void CancelTimeOut()
    {
        StopRoutine(timeOutDisposable);
        timeOutDisposable = null;
    }
}
