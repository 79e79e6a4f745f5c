/*
 * Drives one tab button of the song list by switching its background objects and dot on and off
 * and passing clicks to UISongsManager. Awake attaches the click; Init supplies the manager and
 * the category, without which a click does nothing. ActiveTab and DisableTab change only this tab,
 * so another tab's look has to be changed by a call on that tab.
 */
using Engine.Core;
using Engine.UI;
using Halcyon.Database;

namespace Halcyon.UI.Lobby;

/// <summary>
/// One tab of the song list: its label over an idle, selected or coming-soon background, and a red dot
/// while it has something to show (<see cref="ShowNotice"/> above 0) and is not selected.
/// </summary>
public sealed class UICategory : Component
{
    public const string ComingSoon = "敬请期待...";

    public Button? btnCategory;
    public Label? txtCategory;
    public GameObject? imgNormal;
    public GameObject? imgActive;
    public GameObject? imgComing;
    public GameObject? iconNoti;
    public CategoryData? categoryData;
    public UISongsManager? uiSongsManager;

    public bool IsActive { get; set; }
    public int ShowNotice { get; set; }
    public CategoryData? CategoryData => categoryData;

    protected override void Awake() => btnCategory?.OnClick.AddListener(OnClickBtnTab);

    /// <summary>
    /// ShowNotice is a plain property that redraws nothing when set, so the dot is worked out again
    /// each time the tab is enabled.
    /// </summary>
    protected override void OnEnable()
    {
        SetNoti(false);
        if (!IsActive && ShowNotice > 0) SetNoti(true);
    }

    public void Init(UISongsManager manager, CategoryData data)
    {
        imgComing?.SetActive(false);
        categoryData = data;
        uiSongsManager = manager;
        if (txtCategory != null) txtCategory.Text = data.category;
        CheckNoti();
    }

    public void ActiveTab()
    {
        SetNoti(false);
        imgNormal?.SetActive(false);
        imgActive?.SetActive(true);
        IsActive = true;
    }

    public void DisableTab()
    {
        imgNormal?.SetActive(true);
        imgActive?.SetActive(false);
        IsActive = false;
    }

    public void SetNoti(bool state) => iconNoti?.SetActive(state);

    public void CheckNoti()
    {
        if (ShowNotice > 0) SetNoti(true);
    }

    /// <summary>
    /// One-way for this tab: the removed listeners include the one from Awake, and Init does not
    /// add it back. Call it after Init, which hides imgComing and writes the category's name.
    /// </summary>
    public void SetComingSoon()
    {
        if (btnCategory != null)
        {
            btnCategory.OnClick.RemoveAllListeners();
            btnCategory.Interactable = false;
        }
        if (txtCategory != null) txtCategory.Text = ComingSoon;
        imgComing?.SetActive(true);
        imgNormal?.SetActive(false);
        imgActive?.SetActive(false);
    }

    public void OnClickBtnTab()
    {
        var manager = uiSongsManager;
        if (manager == null || categoryData == null) return;
        // The list is hidden while the manager scrolls and changes category; for the mashup
        // category it stays hidden.
        manager.songView?.SetActive(false);
        manager.ScrollToTop();
        manager.ActiveContentCategory(categoryData.category);
        if (categoryData.category != Tovo.PlayerDataManager.MASHUP_CATEGORY) manager.songView?.SetActive(true);
        SoundManager.Instance?.PlaySoundButton();
    }
}
