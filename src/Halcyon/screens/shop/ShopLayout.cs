/*
 * Builds the shop's object tree in code and returns its ShopCharacter with buttons, labels, tabs,
 * contents and page dots wired in. Build registers the page and tile templates first, because
 * Content hands both prefabs to each tab's ShopContent, which instantiates them once
 * ShopCharacter.InitContents supplies the skin lists. The sizes here have to agree with the grid
 * arithmetic in ShopContent.CreateItems, which fills a page with two rows of three tiles. The tree
 * comes back inactive and without tiles, so InitContents has to run before the shop is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon.UI.Shop;

/// <summary>
/// Lays out the character shop: the header with the way back and the gold, a tab per character, the
/// stage where the lobby characters stand while it is open, and under it each tab's pager of tiles with
/// the page dots and arrows. Tiles and pages are templates, copied as the skin lists need them.
/// </summary>
public static class ShopLayout
{
    /// <summary>
    /// Keys the two templates are registered under; ShopContent quotes the tile's path in its error
    /// when a tile lacks an ItemSkinShop.
    /// </summary>
    public const string PagePath = "Shop/Page", TilePath = "Shop/ItemSkin";
    /// <summary>A tile's size, and the space between tile centres.</summary>
    public static readonly Vector2 TileSize = new(300, 262), CellSpacing = new(318, 280);
    /// <summary>Where the pages stand, from the screen's centre, and how tall they are.</summary>
    private static readonly Vector2 PagesCentre = new(0, -645);
    /// <summary>
    /// Has to hold two rows of tiles: one row step of 280 plus a tile height of 262 makes 542,
    /// which leaves 18 to spare.
    /// </summary>
    private const float PagesHeight = 560;
    /// <summary>
    /// The size a tile's button has on screen, after TileButton has scaled it down.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(252, 80);
    // The tile's buttons are laid out at the proportions of the button faces and drawn smaller, so a
    // face's picture (the video face's play mark) keeps its shape.
    private const float FaceScale = 1.7f;
    /// <summary>
    /// The size the buttons are built at: 252 x 80 times 1.7 gives 428.4 x 136.
    /// </summary>
    private static readonly Vector2 ButtonFace = ButtonSize * FaceScale;

    /// <summary>
    /// Undoes FaceScale by shrinking the whole button, caption and icon included. That is why
    /// callers multiply the font size by FaceScale too: 40 is built as 68 and drawn as 40. It
    /// returns the same button so that the call can wrap its creation.
    /// </summary>
    private static Button TileButton(Button button)
    {
        var rt = button.RectTransform;
        rt.LocalScale = new Vector3(1 / FaceScale, 1 / FaceScale, 1);
        return button;
    }

    public static ShopCharacter Build(Camera? camera, SkinTovoManager? characters)
    {
        var page = Resources.Register(PagePath, BuildPage);
        var tile = Resources.Register(TilePath, BuildTile);

        var canvas = UiBuild.Canvas("ShopCanvas", RewardLayout.ShopOrder);
        canvas.WorldCamera = camera;
        var t = canvas.Transform;
        var shop = canvas.GameObject.AddComponent<ShopCharacter>();
        // May be null: ShopCharacter then opens and closes without placing or sorting any
        // characters.
        shop.skinChanger = characters;

        UiBuild.FullImage(t, "Backdrop", "lobby_background");
        UiBuild.FullImage(t, "Shade", null, new Color(0.05f, 0.02f, 0.12f, 0.35f));
        Header(t, shop);

        string[] names = { "BOY", "GIRL" };
        // The tab centres fall at -170 and 170, so two tabs 320 wide stand 20 apart inside the
        // 700-wide row.
        var tabRow = UiBuild.Rect(t, "Tabs", new Vector2(0.5f, 1), new Vector2(700, 120), new Vector2(0, -262));
        for (int i = 0; i < 2; i++)
            shop.tabs.Add(Tab(tabRow, names[i], new Vector2((i - 0.5f) * 340, 0)));

        // The stage floor, the tiles and their pager rise over the banner ad; the characters' feet rise with them.
        var lower = UiBuild.Stretch(t, "AboveBanner");
        // Only what hangs under this rect is lifted. The header and tabs are children of the
        // canvas itself and keep their place, while ShopCharacter.StandOnStage adds the banner
        // height to the characters' feet separately.
        lower.GameObject.AddComponent<LiftOverBanner>();
        RewardLayout.Picture(lower, "Floor", "shop_floor", new Vector2(0.5f, 0.5f), new Vector2(0, -262));
        var grid = UiBuild.Image(lower, "GridPanel", "panel", new Vector2(0.5f, 0), new Vector2(0, 312), new Vector2(1060, 624));
        // The panel is only a picture behind the tiles, so it must not take taps or drags.
        grid.RaycastTarget = false;
        grid.Color = new Color(1, 1, 1, 0.92f);

        // Same order as the tab names above: ActiveContentTab and CurrentContent pair tabs and
        // contents by index alone, so swapping one list would open the girl's skins under the
        // boy's tab.
        foreach (var type in new[] { TypeEquipment.Boy, TypeEquipment.Girl })
            shop.contents.Add(Content(lower, type, page, tile));

        // The arrows sit just outside the tiles: the outer column ends 318 + 150 = 468 from the
        // centre, and an arrow 64 wide centred at 506 begins at 474.
        shop.btnPrevPage = RewardLayout.IconButton(lower, "BtnPrevPage", ButtonStyle.Plain, "icon_arrow_left", new Vector2(0.5f, 0.5f), PagesCentre + new Vector2(-506, 0), new Vector2(64, 130));
        shop.btnNextPage = RewardLayout.IconButton(lower, "BtnNextPage", ButtonStyle.Plain, "icon_arrow_right", new Vector2(0.5f, 0.5f), PagesCentre + new Vector2(506, 0), new Vector2(64, 130));
        var dots = UiBuild.Rect(lower, "PageDots", new Vector2(0.5f, 0), new Vector2(400, 40), new Vector2(0, 22));
        // Four dots cover 24 skins at six a page. SetupTabBottom stops at the dots that exist, so
        // a fifth page could be turned to but would light no dot; raise this when a list outgrows
        // it.
        const int MostPages = 4;
        for (int i = 0; i < MostPages; i++)
        {
            // Centres the full row of four: the dots stand at -72, -24, 24 and 72. The places are
            // fixed, so with fewer pages the visible dots keep to the left.
            var image = RewardLayout.Picture(dots, $"Dot_{i}", "page_dot_off", new Vector2(0.5f, 0.5f), new Vector2((i - (MostPages - 1) / 2f) * 48, 0), new Vector2(36, 36));
            var dot = image.GameObject.AddComponent<PageIndicator>();
            dot.imgIcon = image;
            dot.listSprTab = new() { GameServices.Sprite("page_dot_on"), GameServices.Sprite("page_dot_off") };
            shop.listObjTabBottom.Add(dot);
        }

        var label = UiBuild.Rect(t, "NotEnoughGold", new Vector2(0.5f, 0.5f), new Vector2(320, 70));
        var group = label.GameObject.AddComponent<CanvasGroup>();
        // Invisible until NotifyNotEnoughGold sets the alpha to 1 and fades it out again.
        group.Alpha = 0;
        // The label is moved onto the tile the player could not pay for, where it would otherwise
        // catch taps meant for that tile's buttons.
        group.BlocksRaycasts = false;
        UiBuild.Lettering(label, "Text", "金币不够 ", 46, new Vector2(0.5f, 0.5f), new Vector2(320, 70), default, UiStyle.Orange);
        shop.notEnoughGold = group;

        // Leaves the shop closed once all is wired. Activating it runs ShopCharacter.OnEnable,
        // which writes the balance into the header, so the wallet has to be set on the returned
        // shop before that.
        canvas.GameObject.SetActive(false);
        return shop;
    }

    private static void Header(Transform t, ShopCharacter shop)
    {
        shop.btnClose = RewardLayout.IconButton(t, "BtnBack", ButtonStyle.Plain, "icon_back", new Vector2(0, 1), new Vector2(100, -100), new Vector2(124, 116));
        UiBuild.Lettering(t, "Title", "SHOP", 96, new Vector2(0.5f, 1), new Vector2(500, 120), new Vector2(0, -100));
        var bar = UiBuild.Image(t, "GoldBar", "panel", new Vector2(1, 1), new Vector2(-200, -100), new Vector2(340, 104));
        bar.RaycastTarget = false;
        RewardLayout.Picture(bar.Transform, "Coin", "coin", new Vector2(0, 0.5f), new Vector2(58, 4), new Vector2(80, 80));
        shop.txtGold = UiBuild.Lettering(bar.Transform, "Gold", "0", 52, new Vector2(0.5f, 0.5f), new Vector2(210, 76), new Vector2(36, 4), UiStyle.Gold);
        // ShowGold writes the balance in full digits, so a long number has to shrink to stay
        // within its 210 units.
        shop.txtGold.ShrinkToFit = true;
    }

    private static ShopTab Tab(Transform row, string name, Vector2 position)
    {
        var face = UiBuild.Image(row, $"Tab{name}", "tab_off", new Vector2(0.5f, 0.5f), position, new Vector2(320, 112));
        var tab = face.GameObject.AddComponent<ShopTab>();
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        tab.btnTab = button;
        tab.imgButton = face;
        tab.listSprStateTabs = new() { GameServices.Sprite("tab_on"), GameServices.Sprite("tab_off") };
        tab.textTitle = UiBuild.Lettering(face.Transform, "Title", name, 52, new Vector2(0.5f, 0.5f), new Vector2(280, 80));
        return tab;
    }

    private static ShopContent Content(Transform t, TypeEquipment type, Prefab page, Prefab tile)
    {
        // Both tabs' viewports take the same rectangle, so no more than one may be active at a
        // time.
        var viewport = UiBuild.Rect(t, $"Content{type}", new Vector2(0.5f, 0.5f), new Vector2(960, PagesHeight), PagesCentre);
        var pager = viewport.GameObject.AddComponent<HorizontalPager>();
        var pages = UiBuild.Rect(viewport, "Pages", new Vector2(0, 0.5f), new Vector2(960, PagesHeight));
        // CreatePages parents new pages to this rect and throws if the pager or its content is
        // missing when a page has to be made.
        pager.Content = pages;
        // The pager turns on drags that start anywhere on the page, tiles included.
        UiBuild.FullImage(viewport, "DragArea", null, new Color(0, 0, 0, 0)).Transform.SetAsFirstSibling();
        var content = viewport.GameObject.AddComponent<ShopContent>();
        content.typeEquipment = type;
        content.pageTemplate = page;
        content.itemSkinShopTemplate = tile;
        content.rectTransParent = pages;
        content.scrollViewController = pager;
        // Replaces the component's default row step of 372, with which two rows would need 372 +
        // 262 = 634 and overflow the page.
        content.cellSpacing = CellSpacing;
        // ActiveContentTab switches on the chosen tab's content.
        viewport.GameObject.SetActive(false);
        return content;
    }

    /// <summary>A page: its first child is the grid the tiles stand in, top row first.</summary>
    private static GameObject BuildPage(Transform? parent)
    {
        var page = new GameObject("Page", rect: true, parent: parent);
        page.RectTransform.SizeDelta = new Vector2(960, PagesHeight);
        // Raised by half a row step, 140, because CreateItems puts the first row at 0 and the
        // second at -280; the rows then stand at 140 and -140 about the page's centre. CreateItems
        // finds the grid with GetChild(0), so nothing may be added to the page before it.
        UiBuild.Rect(page.Transform, "Grid", new Vector2(0.5f, 0.5f), new Vector2(960, PagesHeight), new Vector2(0, CellSpacing.Y / 2));
        return page;
    }

    /// <summary>A skin tile: the picture (tap to preview), the preview and worn marks, and the five buttons in their order.</summary>
    private static GameObject BuildTile(Transform? parent)
    {
        var background = UiBuild.Image(parent!, "Item", "shop_tile", new Vector2(0.5f, 0.5f), default, TileSize);
        // Lets a drag that starts on the tile's bare background reach the drag area behind the
        // pages.
        background.RaycastTarget = false;
        var item = background.GameObject.AddComponent<ItemSkinShop>();
        var b = background.Transform;
        item.spriteBackgrounds = new() { GameServices.Sprite("shop_tile"), GameServices.Sprite("shop_tile_equipped") };

        var icon = UiBuild.Image(b, "Icon", "skin_boy_default", new Vector2(0.5f, 0.5f), new Vector2(0, 40));
        icon.RectTransform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var view = icon.GameObject.AddComponent<Button>();
        view.TargetGraphic = icon;
        item.icon = icon;
        // ShopContent.OnFocusMove gives this button the focus when an arrow key crosses to the
        // next page.
        item.btnView = view;
        item.imgLock = RewardLayout.Picture(b, "Lock", "icon_lock", new Vector2(0.5f, 0.5f), new Vector2(60, -4), new Vector2(64, 64)).GameObject;
        item.imgIsView = RewardLayout.Picture(b, "Viewing", "shop_viewing", new Vector2(0.5f, 0.5f), new Vector2(-96, 96), new Vector2(64, 64)).GameObject;
        var worn = RewardLayout.Picture(b, "Wearing", "badge", new Vector2(0.5f, 0.5f), new Vector2(80, 108), new Vector2(120, 44));
        worn.Color = new Color(0.35f, 0.85f, 0.45f, 1f);
        UiBuild.Lettering(worn.Transform, "Text", "WEARING", 24, new Vector2(0.5f, 0.5f), new Vector2(104, 36), new Vector2(0, 2)).ShrinkToFit = true;
        item.equippedMark = worn.GameObject;

        // All five buttons share this spot, so only one can usefully be visible at a time. They
        // join the list as wheel 0, coin 1, video 2, remove 3, use 4; keep that order when adding
        // one.
        var row = new Vector2(0, -84);
        item.listBtnBehavior.Add(TileButton(RewardLayout.ButtonWithIcon(b, "BtnSpin", ButtonStyle.Plain, "WHEEL", "icon_wheel", new Vector2(0.5f, 0.5f), ButtonFace, row, 38 * FaceScale)));
        var coin = TileButton(RewardLayout.ButtonWithIcon(b, "BtnCoin", ButtonStyle.Gold, "0", "coin", new Vector2(0.5f, 0.5f), ButtonFace, row, 40 * FaceScale));
        // The price label is the button's own caption, so the "0" is just a starting text; a
        // caption of another type would fail this cast.
        item.txtCoin = (Label)coin.Caption!;
        item.listBtnBehavior.Add(coin);
        var video = TileButton(UiBuild.TextButton(b, "BtnVideo", ButtonStyle.Video, "0/0", new Vector2(0.5f, 0.5f), ButtonFace, row, 40 * FaceScale));
        item.txtVideo = (Label)video.Caption!;
        item.listBtnBehavior.Add(video);
        item.listBtnBehavior.Add(TileButton(UiBuild.TextButton(b, "BtnRemove", ButtonStyle.Plain, "REMOVE", new Vector2(0.5f, 0.5f), ButtonFace, row, 38 * FaceScale)));
        item.listBtnBehavior.Add(TileButton(UiBuild.TextButton(b, "BtnUse", ButtonStyle.Primary, "USE", new Vector2(0.5f, 0.5f), ButtonFace, row, 40 * FaceScale)));
        return background.GameObject;
    }
}
