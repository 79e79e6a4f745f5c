/*
 * Builds the daily calendar's objects once and hands back the UIDailyReward that runs them. Build
 * makes the popup and its panel, then calls Cell for days 1 to 7 and stores each result in the
 * screen's list, and last adds the buttons and the countdown label. The day and gold texts start
 * empty, because UIDailyReward.Init fills them through each cell's own Init. The canvas is
 * returned inactive.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon;

/// <summary>Lays out the daily calendar: six days in two rows, the seventh across the bottom, and the two claim buttons.</summary>
public static class DailyRewardLayout
{
    private static readonly Vector2 CellSize = new(280, 320);

    public static UIDailyReward Build(Camera? camera)
    {
        var canvas = RewardLayout.PopupCanvas("DailyRewardCanvas", RewardLayout.PopupOrder, camera);
        var screen = canvas.GameObject.AddComponent<UIDailyReward>();
        var panel = RewardLayout.TitledPanel(canvas.Transform, "DAILY REWARD", new Vector2(1000, 1500), new Vector2(0, 20));
        screen.btnClose = RewardLayout.CloseButton(panel);
        UiBuild.Label(panel, "Hint", "Claim once a day. Missed days wait for you.", 34, new Vector2(0.5f, 1),
            new Vector2(900, 50), new Vector2(0, -160), UiStyle.SoftText).ShrinkToFit = true;

        // Ascending order is required: UIDailyReward reads day d from list index d - 1.
        for (int day = 1; day <= 7; day++)
        {
            // Column is (day - 1) % 3 and row is (day - 1) / 3 in whole numbers: day 5 gives
            // column 1, row 1, so (0, 40). Steps of 300 and 340 leave 20 between cells of 280 by
            // 320.
            Vector2 position = day <= 6
                ? new Vector2(((day - 1) % 3 - 1) * 300, 380 - (day - 1) / 3 * 340)
                : new Vector2(0, -300);
            // 880 spans the three columns above: 3 × 280 plus two gaps of 20.
            Vector2 size = day <= 6 ? CellSize : new Vector2(880, 300);
            screen.listDailyRewardItems.Add(Cell(panel, day, position, size));
        }

        screen.buttonFree = UiBuild.TextButton(panel, "BtnClaim", ButtonStyle.Gold, "CLAIM", new Vector2(0.5f, 0.5f), new Vector2(400, 150), new Vector2(-220, -590));
        screen.buttonX2 = UiBuild.TextButton(panel, "BtnClaimX2", ButtonStyle.Video, "CLAIM x2", new Vector2(0.5f, 0.5f), new Vector2(400, 150), new Vector2(220, -590));
        // Shares the buttons' height, since CheckShowButton shows either them or this label.
        screen.txtNextDay = UiBuild.Lettering(panel, "NextDay", "", 44, new Vector2(0.5f, 0.5f), new Vector2(860, 70), new Vector2(0, -590), UiStyle.SoftText);
        canvas.GameObject.SetActive(false);
        return screen;
    }

    private static UIDailyRewardItem Cell(Transform panel, int day, Vector2 position, Vector2 size)
    {
        var background = UiBuild.Image(panel, $"Day_{day}", "daily_cell", new Vector2(0.5f, 0.5f), position, size);
        background.RaycastTarget = false;
        var item = background.GameObject.AddComponent<UIDailyRewardItem>();
        var c = background.Transform;
        item.imageBackground = background;
        // Order matters: InitState takes index 0 for today, SetToNormalBackground index 1.
        item.spriteBackgrounds = new() { GameServices.Sprite("daily_cell_today"), GameServices.Sprite("daily_cell") };
        item.textDay = UiBuild.Lettering(c, "Day", "", 40, new Vector2(0.5f, 1), new Vector2(size.X - 40, 60), new Vector2(0, -50));
        bool week = day == 7;
        // Day 7 sets coins and amount side by side; the other days stack them.
        RewardLayout.Picture(c, "Coins", week ? "coin_pile" : "coin", new Vector2(0.5f, 0.5f), new Vector2(week ? -160 : 0, week ? -6 : 6),
            week ? new Vector2(240, 192) : new Vector2(120, 120));
        item.textCoin = UiBuild.Lettering(c, "Gold", "", week ? 76 : 50, new Vector2(0.5f, week ? 0.5f : 0),
            week ? new Vector2(360, 100) : new Vector2(size.X - 40, 64), week ? new Vector2(150, -10) : new Vector2(0, 60), UiStyle.Gold);
        var cover = UiBuild.Image(c, "Claimed", "daily_claimed", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        cover.RaycastTarget = false;
        // A child of the cover, so InitState shows or hides both through coatingObject.
        RewardLayout.Picture(cover.Transform, "Check", "icon_check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        item.coatingObject = cover.GameObject;
        return item;
    }
}
