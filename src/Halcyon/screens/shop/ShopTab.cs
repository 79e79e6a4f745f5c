// Field names are the tab's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;

namespace Halcyon.UI.Shop;

/// <summary>A character's tab button at the top of the shop: raised and larger while selected.</summary>
public sealed class ShopTab : Component
{
    public Button? btnTab;
    /// <summary>[0] selected, [1] idle.</summary>
    public List<Sprite?> listSprStateTabs = new();
    public Image? imgButton;
    public Label? textTitle;
    public ShopCharacter? shopController;

    public bool IsActive { get; private set; }

    protected override void Awake() => btnTab?.OnClick.AddListener(OnClickBtnTab);

    public void Init(ShopCharacter _shopController) => shopController = _shopController;

    public void ActiveTab() => Look(true);

    public void DisableTab() => Look(false);

    public void OnClickBtnTab() => shopController?.ActiveContentTab(Transform.GetSiblingIndex());

    private void Look(bool active)
    {
        if (textTitle != null)
        {
            textTitle.RectTransform.AnchoredPosition = active ? new Vector2(0, 5) : Vector2.Zero;
            textTitle.FontSize = active ? 64 : 52;
        }
        if (imgButton != null && listSprStateTabs.Count > 1) imgButton.Sprite = listSprStateTabs[active ? 0 : 1];
        IsActive = active;
    }
}

/// <summary>One page dot under the shop's grid.</summary>
public sealed class PageIndicator : Component
{
    public Image? imgIcon;
    /// <summary>[0] the current page, [1] another page.</summary>
    public List<Sprite?> listSprTab = new();

    public void Setup(bool isActiveTab)
    {
        if (imgIcon != null && listSprTab.Count > 1) imgIcon.Sprite = listSprTab[isActiveTab ? 0 : 1];
    }
}
