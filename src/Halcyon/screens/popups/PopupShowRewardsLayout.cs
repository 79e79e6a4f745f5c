/*
 * Builds the reward popup's canvas in code and hands its parts to PopupShowRewards through public
 * fields. Build runs once from top to bottom and returns the popup inactive; PopupShowRewards.Open
 * later fills in the icon, texts and percentage and shows it. Positions are fixed numbers within
 * an 820 by 1040 panel, so a part that is moved or resized has to be checked against its
 * neighbours.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.UI;
using Halcyon.Utilities;

namespace Halcyon;

/// <summary>Lays out the popup of a won reward: the skin on its glow and rays, the progress bar and its figure, an OK button.</summary>
public static class PopupShowRewardsLayout
{
    public static PopupShowRewards Build(Camera? camera)
    {
        var canvas = RewardLayout.PopupCanvas("ShowRewardsCanvas", RewardLayout.WonOrder, camera);
        // The backdrop is taken by position: it must remain the canvas's first child. It becomes a
        // button that does not shrink when pressed and takes no focus.
        var dimmer = canvas.Transform.GetChild(0).GameObject;
        var background = dimmer.AddComponent<Button>();
        background.PressedScale = 1f;
        background.Focusable = false;
        var popup = canvas.GameObject.AddComponent<PopupShowRewards>();
        popup.btnBG = background;
        var panel = RewardLayout.TitledPanel(canvas.Transform, "NEW OUTFIT!", new Vector2(820, 1040));
        // The title, too, is found by position, so TitledPanel has to create its label first.
        popup.txtTitle = (Label)panel.GetChild(0).GameObject.GetComponent<Label>()!;
        var rays = RewardLayout.Picture(panel, "Rays", "reward_rays", new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(620, 620));
        rays.GameObject.AddComponent<Spinner>().rotationSpeed = new Vector3(0, 0, 18);
        popup.iconRewardBg = RewardLayout.Picture(panel, "IconGlow", "coin", new Vector2(0.5f, 0.5f), new Vector2(0, 170), tint: new Color(1f, 0.9f, 0.45f, 0.55f));
        // Show gives glow and icon the same sprite at native size, so only the scales set them
        // apart: a sprite 100 wide glows 160 wide behind an icon of 140.
        popup.iconRewardBg.RectTransform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        popup.iconReward = RewardLayout.Picture(panel, "Icon", "coin", new Vector2(0.5f, 0.5f), new Vector2(0, 170));
        popup.iconReward.RectTransform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        popup.txtReward = UiBuild.Label(panel, "Reward", "", 36, new Vector2(0.5f, 0.5f), new Vector2(720, 60), new Vector2(0, -100), UiStyle.SoftText);
        popup.txtReward.ShrinkToFit = true;
        var frame = RewardLayout.Picture(panel, "BarFrame", "loading_bar_frame", new Vector2(0.5f, 0.5f), new Vector2(-50, -210), new Vector2(600, 64));
        var fill = RewardLayout.Picture(frame.Transform, "Fill", "loading_bar_fill", new Vector2(0, 0.5f), new Vector2(300, 0), new Vector2(570, 34));
        // The 570 wide fill sits in the 600 wide frame with 15 to spare at either end: 15 + 570 /
        // 2 = 300 from the left edge.
        fill.RectTransform.AnchoredPosition = new Vector2(15 + 285, 0);
        fill.Type = ImageType.Filled;
        popup.imgProcessReward = fill;
        popup.txtProcessReward = UiBuild.Lettering(panel, "Percent", "0%", 52, new Vector2(0.5f, 0.5f), new Vector2(160, 70), new Vector2(330, -206), UiStyle.Gold);
        popup.txtCoinReward = UiBuild.Lettering(panel, "Gold", "", 52, new Vector2(0.5f, 0.5f), new Vector2(400, 70), new Vector2(0, -290), UiStyle.Gold);
        popup.btnClose = UiBuild.TextButton(panel, "BtnOk", ButtonStyle.Primary, "GREAT!", new Vector2(0.5f, 0.5f), new Vector2(400, 150), new Vector2(0, -390));
        canvas.GameObject.SetActive(false);
        return popup;
    }
}
