/*
 * Opens the shop or the lucky wheel while a banner ad is showing and measures, in world
 * coordinates, whether the controls stay clear of it. The banner must be live before the screen
 * opens, and the screen is stepped before anything is measured. World y grows upwards, so a
 * control is clear when its lower edge is at or above the banner's top.
 */
using Engine.Core;
using Engine.UI;
using Halcyon.Services;
using Halcyon.Tests.Support;
using Halcyon.Tovo;

namespace Halcyon.Tests.Rewards;

/// <summary>With the banner ad up at the foot of the screen, what the player must reach stands above it.</summary>
public sealed class BannerRoomTests
{
    [Theory]
    [InlineData("shop")]
    [InlineData("wheel")]
    public void Every_button_and_marker_of_a_screen_stands_above_the_banner(string screen)
    {
        // The general settings have 0 as their second value and the banner's own entry has 1; the
        // banner is the only format given an entry.
        var bannersOnly = new FixedHouseAdSettings(new HouseAdFormatSettings(0.1f, 0, 0, 1));
        bannersOnly.PerFormat[HouseAdFormat.Banner] = new HouseAdFormatSettings(0.1f, 1, 0, 1);
        using var world = RewardWorld.Start(ads: bannersOnly);
        Assert.True(world.Harness.RunUntil(() => World.FindLive<HouseBannerView>() is { IsActiveAndEnabled: true }, 30), "no banner was shown");
        if (screen == "shop") world.Ui.OpenShopCharacter();
        else world.Ui.OpenLuckyWheel();
        world.Step(2);

        float bannerTop = WorldBoxes.WorldBox((RectTransform)World.FindLive<HouseBannerView>()!.Transform.GetChild(0)).YMax;
        // Pairs each control's name with its lower edge, so a failure can say which one reaches
        // too low.
        var reach = new List<(string what, float bottom)>();
        var root = screen == "shop" ? world.Shop.GameObject : world.Wheel.GameObject;
        foreach (var button in root.GetComponentsInChildren<Button>())
            reach.Add((button.GameObject.Name, WorldBoxes.WorldBox(button.RectTransform).Y));
        if (screen == "shop")
            foreach (var dot in world.Shop.listObjTabBottom.Where(d => d.GameObject.ActiveInHierarchy))
                reach.Add(("page dot", WorldBoxes.WorldBox(dot.RectTransform).Y));
        else
            foreach (var marker in world.Wheel.listItemFreeRewards)
                reach.Add(("milestone " + marker.txtNumber!.Text, WorldBoxes.WorldBox(marker.txtNumber.RectTransform).Y));
        // Assert.All passes on an empty list, so this makes sure that at least five controls were
        // really found.
        Assert.True(reach.Count > 4, string.Join(", ", reach));
        Assert.All(reach, r => Assert.True(r.bottom >= bannerTop, $"{screen}: {r.what} reaches down to {r.bottom}, under the banner's top {bannerTop}"));

        if (screen == "shop")
        {
            // The stage rose with the tiles: the characters' feet are not behind the grid.
            float feet = world.Ui.skinTovoManager!.boySkeletonView!.Transform.Position.Y;
            // The stage is placed apart from the grid, so its height needs a check of its own
            // against the grid's upper edge.
            float gridTop = WorldBoxes.WorldBox((RectTransform)world.Shop.Transform.Find("AboveBanner/GridPanel")!).YMax;
            Assert.True(feet >= gridTop, $"the boy's feet at {feet}, the grid's top at {gridTop}");
        }
    }
}
