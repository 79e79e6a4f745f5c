// Field names are the tab content's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon.UI.Shop;

/// <summary>
/// One character's tab: its skin tiles on pages of six that the pager turns. Pages and tiles are made
/// when first needed and kept; every build and reload draws each tile again from the store. The arrow
/// keys turn the page from a tile at a page's edge, and a tile that takes the focus is paged into view.
/// </summary>
public class ShopContent : Component, IFocusMoveHandler, IKeepInView
{
    /// <summary>Tiles a row of a page.</summary>
    public const int Columns = 3;

    public int pageSize = 6;
    public Prefab? pageTemplate;
    public Prefab? itemSkinShopTemplate;
    public TypeEquipment typeEquipment;
    public RectTransform? rectTransParent;
    public HorizontalPager? scrollViewController;
    public List<GameObject> pages = new();
    public List<ItemSkinShop> itemSkins = new();
    public int currentIndex;
    public int maxIndex;
    /// <summary>Distance between tile centres in a page's grid.</summary>
    public Vector2 cellSpacing = new(320, 372);

    public ShopCharacter? ShopCharacter { get; set; }

    private bool listening;

    protected override void Awake() => Listen();

    protected override void Start() => Listen();

    private void Listen()
    {
        if (listening || scrollViewController == null) return;
        listening = true;
        scrollViewController.OnPageChanged.AddListener(ChangeTab);
    }

    /// <summary>Page of the last of <paramref name="n"/> items.</summary>
    public int GetPageIndex(int n) => (n - 1) / pageSize;

    /// <summary>Pages that <paramref name="n"/> items fill.</summary>
    public int GetTotalPage(int n) => (n - 1) / pageSize + 1;

    public virtual void InitContent(List<DataShop> listData, bool isRestPosTab)
    {
        if (isRestPosTab)
        {
            scrollViewController?.GoToPage(0, animate: false);
            currentIndex = 0;
        }
        maxIndex = GetPageIndex(listData.Count);
        InitializeItems(listData);
    }

    public void InitializeItems(List<DataShop> shopData)
    {
        CreateItems(shopData.Count);
        var owner = ShopCharacter ?? throw new InvalidOperationException($"Shop tab {typeEquipment} has no shop.");
        for (int i = 0; i < shopData.Count; i++)
            itemSkins[i].Init(shopData[i], owner, typeEquipment, this);
    }

    public void CreateItems(int itemCount)
    {
        if (itemSkins.Count >= itemCount) return;
        CreatePages(itemCount);
        var template = itemSkinShopTemplate ?? throw new InvalidOperationException($"Shop tab {typeEquipment} has no tile template.");
        for (int i = itemSkins.Count; i < itemCount; i++)
        {
            var grid = pages[i / pageSize].Transform.GetChild(0);
            var tile = GameObject.Instantiate(template, grid).GetComponent<ItemSkinShop>()
                ?? throw new InvalidOperationException($"The tile template '{template.Path}' has no ItemSkinShop.");
            tile.GameObject.Name = string.Format("Item_{0}", i);
            int cell = i % pageSize;
            tile.RectTransform.AnchoredPosition = new Vector2((cell % Columns - (Columns - 1) / 2f) * cellSpacing.X, -(cell / Columns) * cellSpacing.Y);
            itemSkins.Add(tile);
        }
    }

    public void CreatePages(int itemCount)
    {
        int last = GetPageIndex(itemCount);
        if (pages.Count > last + 1) return;
        var template = pageTemplate ?? throw new InvalidOperationException($"Shop tab {typeEquipment} has no page template.");
        var parent = scrollViewController?.Content ?? throw new InvalidOperationException($"Shop tab {typeEquipment} has no pager.");
        for (int number = pages.Count + 1; number <= last + 1; number++)
        {
            var page = GameObject.Instantiate(template, parent);
            page.Name = string.Format("Page_{0}", number);
            pages.Add(page);
        }
    }

    /// <summary>Back to the first page, the dots recomputed.</summary>
    public void Reset()
    {
        scrollViewController?.GoToPage(0, animate: false);
        currentIndex = 0;
        ShopCharacter?.SetupTabBottom(0, GetTotalPage(itemSkins.Count));
    }

    /// <summary>The pager reports a page: the dots follow (a report of the page already shown changes nothing).</summary>
    public void ChangeTab(int index)
    {
        if (index == currentIndex) return;
        currentIndex = index;
        ShopCharacter?.SetupTabBottom(index, GetTotalPage(itemSkins.Count));
    }

    /// <summary>Turns one page back or on (the arrow buttons and keys).</summary>
    public void TurnPage(int step) => scrollViewController?.GoToPage(Math.Clamp(currentIndex + step, 0, maxIndex));

    /// <summary>Left from a page's first column or right from its last tile of a row turns to the page beside it.</summary>
    public bool OnFocusMove(FocusMove move, GameObject focused)
    {
        if (move is not (FocusMove.Left or FocusMove.Right)) return false;
        int i = TileIndexOf(focused);
        if (i < 0) return false;
        int page = i / pageSize, cell = i % pageSize, row = cell / Columns, column = cell % Columns;
        int target;
        if (move == FocusMove.Left)
        {
            if (column > 0 || page == 0) return false;
            target = (page - 1) * pageSize + row * Columns + Columns - 1;
        }
        else
        {
            bool lastOfRow = column == Columns - 1 || i + 1 >= itemSkins.Count;
            if (!lastOfRow || page >= maxIndex) return false;
            target = (page + 1) * pageSize + row * Columns;
        }
        target = Math.Min(target, itemSkins.Count - 1);
        scrollViewController?.GoToPage(target / pageSize);
        if (itemSkins[target].btnView is { } view) FocusSystem.Focus(view.GameObject);
        return true;
    }

    /// <summary>The pager turns to the page of a tile that took the focus.</summary>
    public void BringIntoView(RectTransform element)
    {
        int i = TileIndexOf(element.GameObject);
        if (i >= 0 && i / pageSize != currentIndex) scrollViewController?.GoToPage(i / pageSize);
    }

    private int TileIndexOf(GameObject element)
    {
        for (var t = element.Transform; t != null && t != Transform; t = t.Parent)
        {
            var tile = t.GameObject.GetComponent<ItemSkinShop>();
            if (tile != null) return itemSkins.IndexOf(tile);
        }
        return -1;
    }

    /// <summary>Clears the preview mark of every tile.</summary>
    public void ChangeView()
    {
        foreach (var item in itemSkins) item.UpdateIsView(false);
    }
}
