/*
 * Drives the character shop in a booted game: its pages and tabs, the buttons on each skin tile,
 * and the ways a skin is unlocked, previewed, worn and removed. Each test gets its own
 * RewardWorld, may set up player data first, calls Open, and then acts by clicks, keys or pointer
 * moves. Results are read from three places that must agree: the saved player data, the buttons
 * shown on the tile, and the skin on the lobby boy. Page turns are animated, so tests run half a
 * second before reading the page.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halcyon.Tests.Support;
using Halcyon.Tovo;
using Halcyon.UI.Shop;

namespace Halcyon.Tests.Rewards;

public sealed class ShopTests : IDisposable
{
    private readonly RewardWorld world = RewardWorld.Start();

    public void Dispose() => world.Dispose();

    private ShopCharacter Shop => world.Shop;
    private ShopContent Boy => Shop.shopContentsDictionary[TypeEquipment.Boy];
    private ItemSkinShop Tile(int id) => Boy.itemSkins[id];
    /// <summary>
    /// The list is indexed by the enum's numeric value, so its order has to match
    /// TypeButtonBehavior.
    /// </summary>
    private Button Action(int id, TypeButtonBehavior b) => Tile(id).listBtnBehavior[(int)b]!;

    /// <summary>The buttons a tile shows, in their order.</summary>
    private TypeButtonBehavior[] Shown(int id) => Enum.GetValues<TypeButtonBehavior>()
        .Where(b => Action(id, b).GameObject.ActiveSelf).ToArray();

    /// <summary>The skin the lobby boy wears now, as an id of his skin list.</summary>
    private int BoyWears()
    {
        // The position in this name list is the skin id; a name not in it gives -1, which matches
        // no tile.
        var names = DatabaseManager.Instance!.dataTextureSkin!.boySkeletonSkinName;
        return names.IndexOf(world.Ui.skinTovoManager!.boySkeletonView!.SkinName!);
    }

    private void Open()
    {
        world.Ui.OpenShopCharacter();
        world.Step();
    }

    /// <summary>
    /// The argument is a count, not an index: the last page is (items - 1) / 6 rounded down, so 6
    /// items end on page 0 and 7 on page 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(6, 0, 1)]
    [InlineData(7, 1, 2)]
    [InlineData(13, 2, 3)]
    public void Six_tiles_fill_a_page(int items, int lastPage, int pages)
    {
        Assert.Equal(lastPage, Boy.GetPageIndex(items));
        Assert.Equal(pages, Boy.GetTotalPage(items));
    }

    [Fact]
    public void Seven_skins_make_two_pages_and_a_swipe_turns_to_the_second()
    {
        Open();
        Assert.Equal(["Page_1", "Page_2"], Boy.pages.Select(p => p.Name));
        // Six of the seven skins fill the first page, leaving one tile in the second page's
        // container.
        Assert.Equal(1, Boy.pages[1].Transform.GetChild(0).ChildCount);
        // Inactive dots are left out, so this checks both that there are two dots and that the
        // first one carries the current-page sprite.
        Assert.Equal([true, false], Shop.listObjTabBottom.Where(d => d.GameObject.ActiveSelf).Select(d => d.imgIcon!.Sprite == d.listSprTab[0]));

        // A finger drags the grid to the left.
        var centre = EventSystem.Center(Boy.RectTransform);
        EventSystem.PointerDown(EventSystem.MousePointerId, centre);
        // The drag is spread over ten frames of 40 units each, so the grid sees a moving finger
        // and not a single jump.
        for (int i = 1; i <= 10; i++)
        {
            EventSystem.PointerMove(EventSystem.MousePointerId, centre - new Vector2(40 * i, 0));
            world.Step();
        }
        EventSystem.PointerUp(EventSystem.MousePointerId, centre - new Vector2(400, 0));
        world.RunFor(0.5);
        Assert.Equal(1, Boy.currentIndex);
        Assert.Equal([false, true], Shop.listObjTabBottom.Where(d => d.GameObject.ActiveSelf).Select(d => d.imgIcon!.Sprite == d.listSprTab[0]));

        // The page already shown changes nothing; the arrow goes back.
        Boy.ChangeTab(1);
        Assert.Equal(1, Boy.currentIndex);
        Assert.True(world.Click(Shop.btnPrevPage!));
        world.RunFor(0.5);
        Assert.Equal(0, Boy.currentIndex);
    }

    [Fact]
    public void The_arrow_keys_turn_the_page_from_a_tile_at_its_edge()
    {
        Open();
        // Tile 2 sits at the right edge of the first page. Right goes to tile 6, the only one on
        // the second page, and Left comes back to tile 2.
        FocusSystem.Focus(Tile(2).btnView!.GameObject);
        world.Press(Engine.Input.Key.Right);
        world.RunFor(0.5);
        Assert.Equal(1, Boy.currentIndex);
        Assert.Same(Tile(6).btnView!.GameObject, FocusSystem.Focused);
        world.Press(Engine.Input.Key.Left);
        world.RunFor(0.5);
        Assert.Equal(0, Boy.currentIndex);
        Assert.Same(Tile(2).btnView!.GameObject, FocusSystem.Focused);
        // Within a page the arrows move between tiles and leave the page alone.
        world.Press(Engine.Input.Key.Left);
        world.RunFor(0.5);
        Assert.Equal(0, Boy.currentIndex);
        // Tile 1 has a coin button besides its view button, so focus on any control inside the
        // tile is accepted.
        Assert.True(FocusSystem.Focused!.Transform.IsChildOf(Tile(1).Transform), $"the focus went to {FocusSystem.Focused}");
    }

    [Fact]
    public void The_other_tab_opens_on_its_first_page_and_reopening_the_shop_returns_to_the_first_tab()
    {
        Open();
        // The boy's tab is left on its second page first, so an index of 0 for the girl shows that
        // the tabs don't share a page.
        Boy.TurnPage(1);
        world.RunFor(0.5);
        Assert.True(world.Click(Shop.tabs[1].btnTab!));
        world.Step();
        var girl = Shop.shopContentsDictionary[TypeEquipment.Girl];
        Assert.True(girl.GameObject.ActiveSelf);
        Assert.False(Boy.GameObject.ActiveSelf);
        Assert.Equal(0, girl.currentIndex);
        Shop.Close();
        Open();
        Assert.True(Shop.tabs[0].IsActive);
        Assert.True(Boy.GameObject.ActiveSelf);
    }

    [Fact]
    public void Locked_tiles_show_the_ways_their_data_allows()
    {
        Open();
        // Shown lists buttons in enum order, so the expected arrays must follow that order as
        // well.
        Assert.Equal([TypeButtonBehavior.UNLOCK_BY_COIN], Shown(1));
        Assert.Equal("800", Tile(1).txtCoin!.Text);
        Assert.Equal([TypeButtonBehavior.UNLOCK_BY_VIDEO], Shown(2));
        Assert.Equal([TypeButtonBehavior.UNLOCK_BY_COIN, TypeButtonBehavior.UNLOCK_BY_VIDEO], Shown(3));
        Assert.Equal("0/4", Tile(3).txtVideo!.Text);
        Assert.Equal([TypeButtonBehavior.SPIN], Shown(6));
        // The default skin, worn, can be neither used nor removed.
        Assert.Empty(Shown(0));
    }

    [Fact]
    public void Two_ways_to_unlock_share_the_row_each_inside_its_own_button_with_nothing_over_its_caption()
    {
        Open();
        var coin = Action(3, TypeButtonBehavior.UNLOCK_BY_COIN).RectTransform;
        var video = Action(3, TypeButtonBehavior.UNLOCK_BY_VIDEO).RectTransform;
        var (coinBox, videoBox) = (coin.WorldBox(), video.WorldBox());
        // The coin button must end before the video button begins.
        Assert.True(coinBox.XMax <= videoBox.X, $"coin {coinBox}, video {videoBox}");
        foreach (var face in new[] { coin, video })
        {
            var box = face.WorldBox();
            var caption = face.GameObject.GetComponent<Button>()!.Caption!.RectTransform.WorldBox();
            for (int c = 0; c < face.ChildCount; c++)
            {
                var child = ((RectTransform)face.GetChild(c)).WorldBox();
                // Half a unit of tolerance absorbs rounding in the layout.
                Assert.True(child.X >= box.X - 0.5f && child.XMax <= box.XMax + 0.5f, $"{face.GameObject.Name}/{face.GetChild(c).GameObject.Name} {child} leaves its face {box}");
                // The caption's own box is passed over; whatever else the button holds, such as an
                // icon, must end to the left of the text.
                if (child != caption)
                    Assert.True(child.XMax <= caption.X + 0.5f, $"{face.GameObject.Name}/{face.GetChild(c).GameObject.Name} {child} covers the caption {caption}");
            }
        }
    }

    [Fact]
    public void Gold_equal_to_the_price_buys_and_equips_the_skin()
    {
        // One short of the price of 800. The button still takes the click, but the gold and the
        // lock stay as they were.
        world.Data.SetGold(799);
        Open();
        Assert.True(world.Click(Action(1, TypeButtonBehavior.UNLOCK_BY_COIN)));
        Assert.Equal(799, world.Data.GetGold());
        Assert.False(world.Data.GetUnlockSkin(TypeEquipment.Boy, 1));
        Assert.Equal(1f, Shop.notEnoughGold!.Alpha);
        // The warning is moved under the tile that was clicked, so it appears beside the skin the
        // player couldn't afford.
        Assert.Same(Tile(1).Transform, Shop.notEnoughGold.Transform.Parent);

        world.Data.SetGold(800);
        Assert.True(world.Click(Action(1, TypeButtonBehavior.UNLOCK_BY_COIN)));
        Assert.Equal(0, world.Data.GetGold());
        Assert.True(world.Data.GetUnlockSkin(TypeEquipment.Boy, 1));
        Assert.Equal(1, world.Data.GetIdEquipSkin(TypeEquipment.Boy));
        // Buying also equips, so the new tile goes straight to Remove while the skin worn before,
        // still owned, offers Use.
        Assert.Equal([TypeButtonBehavior.REMOVE], Shown(1));
        Assert.Same(Tile(1).spriteBackgrounds[1], Tile(1).ImgBg!.Sprite);
        Assert.Equal([TypeButtonBehavior.USE], Shown(0));
        Assert.Equal(1, BoyWears());
    }

    [Fact]
    public void Videos_count_towards_a_skin_and_the_last_one_unlocks_it()
    {
        Open();
        // Calls the reward handler directly, so no ad has to load or play.
        Tile(2).OnRewardedVideo(1);
        Tile(2).OnRewardedVideo(1);
        Assert.Equal("2/3", Tile(2).txtVideo!.Text);
        Assert.False(world.Data.GetUnlockSkin(TypeEquipment.Boy, 2));
        // The boy already wears the skin after two of three videos, although it is still locked;
        // only the third makes it owned and equipped.
        Assert.Equal(2, BoyWears());
        Tile(2).OnRewardedVideo(1);
        Assert.True(world.Data.GetUnlockSkin(TypeEquipment.Boy, 2));
        Assert.Equal(2, world.Data.GetIdEquipSkin(TypeEquipment.Boy));
        Assert.Equal([TypeButtonBehavior.REMOVE], Shown(2));
    }

    [Fact]
    public void The_wheels_milestone_unlocks_a_spin_skin_and_its_button_leads_out_of_the_shop()
    {
        Open();
        Boy.TurnPage(1);
        world.RunFor(0.5);
        Assert.True(world.Click(Action(6, TypeButtonBehavior.SPIN)));
        Assert.False(Shop.IsShow);

        var milestone = world.WheelAsset.ListDataReceiveFrees.First(m => m.Type == TypeEquipment.Boy);
        // Set one short of the milestone, so the single paid spin below reaches it.
        world.Data.SetNumberWatchVideoSpin(milestone.NumberWin - 1);
        world.Ui.OpenLuckyWheel();
        world.Wheel.StartRotateWheel(isFree: false);
        Assert.True(world.RunUntil(() => !world.Wheel.isRotate, 4));
        Assert.True(world.Data.GetUnlockSkin(TypeEquipment.Boy, milestone.Id));
        Assert.Equal(milestone.Id, BoyWears());

        // The popup shows the skin won, its figure waiting a second and then counting to 100 % in one.
        var popup = world.Wheel.popupRewards!;
        Assert.True(popup.IsShow);
        // Integer division, as in the popup's text: a milestone of 3 would start at 100 * 2 / 3 =
        // 66.
        int from = 100 * (milestone.NumberWin - 1) / milestone.NumberWin;
        Assert.Equal($"{from}%", popup.txtProcessReward!.Text);
        world.RunFor(0.9);
        Assert.Equal($"{from}%", popup.txtProcessReward.Text);
        // The checks fall at 0.9 s, still waiting; at 1.5 s, midway through the count; and at 2.1
        // s, after its end.
        world.RunFor(0.6);
        Assert.InRange(popup.tmpPercent, from + 1, 99);
        world.RunFor(0.6);
        Assert.Equal("100%", popup.txtProcessReward.Text);
        Assert.True(world.Click(popup.btnClose!));
        Assert.False(popup.IsShow);
        world.Wheel.Close();
        Open();
        Assert.Equal([TypeButtonBehavior.REMOVE], Shown(milestone.Id));
    }

    [Fact]
    public void A_preview_dresses_the_lobby_character_and_leaving_the_shop_restores_the_worn_skin()
    {
        Open();
        // The characters' canvas is raised above the shop while it is open, so a preview can be
        // seen.
        Assert.Equal(ShopCharacter.CharactersInFront, world.Ui.skinTovoManager!.canvasLayer!.SortingOrder);
        Assert.True(world.Click(Tile(4).btnView!));
        Assert.Equal(4, BoyWears());
        Assert.True(Tile(4).imgIsView!.ActiveSelf);
        Assert.True(world.Click(Tile(5).btnView!));
        Assert.False(Tile(4).imgIsView!.ActiveSelf);
        Assert.Equal(5, BoyWears());
        // A preview changes only what the lobby boy wears; the skin stays locked.
        Assert.False(world.Data.GetUnlockSkin(TypeEquipment.Boy, 5));

        Shop.OnBackPressed();
        Assert.Equal(0, BoyWears());
        Assert.Equal(ShopCharacter.CharactersInLobby, world.Ui.skinTovoManager.canvasLayer.SortingOrder);
        // Leaving asks for exactly one interstitial, and the previews ask for none.
        Assert.Equal(["inter_out_shop"], world.Interstitials);
    }

    [Fact]
    public void Use_and_remove_change_the_worn_skin()
    {
        // Skin 3 is owned but not worn before the shop opens, so its tile starts with Use and the
        // plain background.
        world.Data.SetUnlockSkin(TypeEquipment.Boy, 3);
        world.Data.SetIdEquipSkin(TypeEquipment.Boy, 0);
        Open();
        Assert.Equal([TypeButtonBehavior.USE], Shown(3));
        Assert.Same(Tile(3).spriteBackgrounds[0], Tile(3).ImgBg!.Sprite);
        Assert.True(world.Click(Action(3, TypeButtonBehavior.USE)));
        Assert.Equal(3, world.Data.GetIdEquipSkin(TypeEquipment.Boy));
        Assert.Equal(3, BoyWears());
        Assert.True(world.Click(Action(3, TypeButtonBehavior.REMOVE)));
        // Removing falls back to skin 0, the default, so the character is never left without one.
        Assert.Equal(0, world.Data.GetIdEquipSkin(TypeEquipment.Boy));
        Assert.Equal(0, BoyWears());
        Assert.Equal([TypeButtonBehavior.USE], Shown(3));
    }
}
