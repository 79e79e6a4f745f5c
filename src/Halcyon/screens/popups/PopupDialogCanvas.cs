using Engine.Core;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The global message popup: a text that shrinks to fit up to a largest size, and a close button. Lives
/// in the template "Popup/PopupDialogCanvas" and survives scene changes. The back key closes it.
/// </summary>
[Singleton("Popup/PopupDialogCanvas", true)]
public sealed class PopupDialogCanvas : Singleton<PopupDialogCanvas>, IBackHandler
{
    public Label? text;
    public Button? btnClose;

    public bool isShow { get; private set; }

    public override void OnAwake()
    {
        if (isDestroy) return;
        Instance?.Init();
        // Put away without the button sound: nobody pressed anything yet.
        if (!isShow) PutAway();
        // The close button's own click already sounds through Button.AnyClicked.
        btnClose?.OnClick.AddListener(PutAway);
    }

    public void Show(string txt, float maxSize)
    {
        isShow = true;
        if (text != null)
        {
            text.Text = txt;
            text.FontSize = maxSize;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Closes the popup and plays the button sound; nothing when its object is gone.</summary>
    public void Hide()
    {
        if (GameObject.IsDestroyed) return;
        PutAway();
        if (btnClose != null) Button.AnyClicked?.Invoke(btnClose);
    }

    void IBackHandler.OnBackKey() => Hide();

    /// <summary>Closes the popup without a sound; nothing when its object is gone.</summary>
    public void PutAway()
    {
        if (GameObject.IsDestroyed) return;
        GameObject.SetActive(false);
        isShow = false;
    }
}
