using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// A screen or popup of the menus that can be shown and hidden. Showing brings it to the front of its
/// siblings (and of canvases of its sorting order) unless <see cref="isAutoSetSortingLayer"/> is off;
/// one-shot callbacks pushed with <see cref="SetActionOpen"/> / <see cref="SetActionClose"/> run one per
/// show or hide, the last pushed first. It takes the back key while it is the topmost shown screen, and
/// holds the keyboard focus while it is the last shown screen of the topmost canvas.
/// </summary>
public class UICanvas : Component, IBackHandler, IFocusScope
{
    public bool isDestroyWhenClosed;
    public bool isAutoSetSortingLayer = true;
    /// <summary>Authored as the starting state; afterwards it follows the last <see cref="Show"/> that changed it.</summary>
    public bool isShow;
    private RectTransform? _rect;
    private Stack<Action>? _actionOpen;
    private Stack<Action>? _actionClose;

    public bool IsShow => isShow;
    public RectTransform Rect => _rect ??= RectTransform;
    public Stack<Action> actionOpen => _actionOpen ??= new Stack<Action>();
    public Stack<Action> actionClose => _actionClose ??= new Stack<Action>();

    /// <summary>Raised after a <see cref="Show"/> that changed <see cref="isShow"/>: the screen flow follows what is up by it.</summary>
    public event Action<UICanvas>? ShownChanged;

    /// <summary>Shows (<paramref name="_isShown"/> true) or hides the screen; <paramref name="isHideMain"/> is passed on by overrides.</summary>
    public virtual void Show(bool _isShown, bool isHideMain)
    {
        if (isShow == _isShown)
        {
            // Showing a shown screen only brings it forward; hiding a hidden one does nothing.
            if (isShow && isAutoSetSortingLayer) BringToFront();
            return;
        }
        isShow = _isShown;
        if (!_isShown)
        {
            Log.Info($"Screen closed: {GetType().Name}");
            if (_actionClose is { Count: > 0 }) _actionClose.Pop()();
            if (isDestroyWhenClosed) GameObject.Destroy(GameObject);
            else GameObject.SetActive(false);
            ShownChanged?.Invoke(this);
            return;
        }
        if (isAutoSetSortingLayer) BringToFront();
        GameObject.SetActive(true);
        Log.Info($"Screen shown: {GetType().Name}");
        if (_actionOpen is { Count: > 0 }) _actionOpen.Pop()();
        ShownChanged?.Invoke(this);
    }

    public virtual void OnBackPressed() => Show(false, true);

    void IBackHandler.OnBackKey() => OnBackPressed();

    public void SetActionOpen(Action? _action)
    {
        if (_action != null) actionOpen.Push(_action);
    }

    public void SetActionClose(Action? _action)
    {
        if (_action != null) actionClose.Push(_action);
    }

    private void BringToFront()
    {
        Transform.SetAsLastSibling();
        GameObject.GetComponent<Canvas>()?.BringToFront();
    }
}

/// <summary>A popup whose background is a button: a tap beside the panel closes it.</summary>
public class UICanvasPopup : UICanvas
{
    public Button? btnBG;

    public UICanvasPopup() => isAutoSetSortingLayer = true;

    protected override void Awake()
    {
        btnBG?.OnClick.AddListener(OnClickBG);
    }

    public void OnClickBG() => Show(false, true);
}
