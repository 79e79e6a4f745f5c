/*
 * Builds in code the two halves of the time reward and wires their fields. BuildGiftBox comes
 * first, because Build stores the finished GiftBox in the popup, which asks it whether a reward is
 * due and reads its countdown text. The looks set here are only starting values: GiftBox.SetTimer
 * and the popup's own updates overwrite them while running.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halcyon.UI;
using Halcyon.Utilities;

namespace Halcyon;

/// <summary>Lays out the lobby's gift button and the time reward popup it opens.</summary>
public static class TimeRewardLayout
{
    /// <summary>The gift button under <paramref name="parent"/>: glow, gift, countdown and dot. Its button opens the popup.</summary>
    public static GiftBox BuildGiftBox(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiBuild.Rect(parent, "BtnTimeReward", anchor, new Vector2(190, 210), position);
        var box = rt.GameObject.AddComponent<GiftBox>();
        var glow = RewardLayout.Picture(rt, "Glow", "gift_glow", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(300, 300));
        glow.GameObject.AddComponent<Spinner>().rotationSpeed = new Vector3(0, 0, 40);
        box.glowObj = glow.GameObject;
        var face = UiBuild.Image(rt, "Gift", "gift_off", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(170, 170));
        face.PreserveAspect = true;
        box.giftImg = face;
        // SetTimer assigns one of these two sprites on every update, so both must be set even
        // though the face already starts as gift_off.
        box.spriteOn = GameServices.Sprite("gift_on");
        box.spriteOff = GameServices.Sprite("gift_off");
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        box.thisBtn = button;
        var pill = RewardLayout.Picture(rt, "CooldownBack", "badge", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(170, 56));
        pill.Color = new Engine.Rendering.Color(0.25f, 0.16f, 0.5f, 0.92f);
        // The label is a child of the pill, so hiding cooldownBack hides the countdown with it.
        box.txtCooldown = UiBuild.Lettering(pill.Transform, "Cooldown", "", 48, new Vector2(0.5f, 0.5f), new Vector2(160, 52), new Vector2(0, 3), UiStyle.Gold);
        box.txtCooldown.ShrinkToFit = true;
        box.cooldownBack = pill.GameObject;
        var dot = RewardLayout.Picture(rt, "Noti", "noti_dot", new Vector2(1, 1), new Vector2(-22, -26), new Vector2(48, 48));
        box.notiImg = dot.GameObject;
        // SetTimer raises DueChanged only when the dot's state differs from the due state.
        // Starting hidden means a reward already due at the first update is announced with true,
        // while one still waiting raises nothing.
        dot.GameObject.SetActive(false);
        return box;
    }

    /// <summary>The hidden time reward popup for <paramref name="giftBox"/>.</summary>
    public static UITimeReward Build(Camera? camera, GiftBox giftBox)
    {
        var canvas = RewardLayout.PopupCanvas("TimeRewardCanvas", RewardLayout.PopupOrder, camera);
        var screen = canvas.GameObject.AddComponent<UITimeReward>();
        // Without this link RewardAvailable can't be read, IsDue returns false and both collect
        // buttons stay locked.
        screen.btnGiftBox = giftBox;
        var panel = RewardLayout.TitledPanel(canvas.Transform, "TIME REWARD", new Vector2(880, 1160));
        var rays = RewardLayout.Picture(panel, "Rays", "reward_rays", new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(700, 700));
        rays.GameObject.AddComponent<Spinner>().rotationSpeed = new Vector3(0, 0, 18);
        RewardLayout.Picture(panel, "Gift", "gift_on", new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(300, 300));
        screen.txtStatus = UiBuild.Label(panel, "Thanks", UITimeReward.DueText, 36, new Vector2(0.5f, 0.5f),
            new Vector2(780, 56), new Vector2(0, -40), UiStyle.SoftText);
        screen.txtStatus.ShrinkToFit = true;
        RewardLayout.Picture(panel, "Coin", "coin", new Vector2(0.5f, 0.5f), new Vector2(-150, -140), new Vector2(110, 110));
        // "+0" stands only until InitReward runs on enable; with no rewards taken it writes +25
        // (25 × 0 + 25).
        screen.txtCoinReward = UiBuild.Lettering(panel, "Gold", "+0", 96, new Vector2(0.5f, 0.5f), new Vector2(320, 120), new Vector2(70, -136), UiStyle.Gold);
        screen.btnCollect = UiBuild.TextButton(panel, "BtnCollect", ButtonStyle.Gold, "COLLECT", new Vector2(0.5f, 0.5f), new Vector2(380, 150), new Vector2(-200, -320));
        // Despite the field's name this is the triple offer: OnRewardVideo pays 3 × gold, so 25
        // becomes 75.
        screen.btnX2Gold = UiBuild.TextButton(panel, "BtnCollectX3", ButtonStyle.Video, "x3", new Vector2(0.5f, 0.5f), new Vector2(380, 150), new Vector2(200, -320));
        screen.noThanksBtn = UiBuild.TextButton(panel, "BtnNoThanks", ButtonStyle.Plain, "No thanks", new Vector2(0.5f, 0.5f), new Vector2(360, 110), new Vector2(0, -470), 44);
        canvas.GameObject.SetActive(false);
        return screen;
    }
}
