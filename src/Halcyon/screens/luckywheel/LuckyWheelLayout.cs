/*
 * Builds the lucky wheel popup in code and hands it back hidden. Build makes the canvas, puts the
 * LuckyWheel component on it and fills that component's fields as each piece is created, so the
 * component finds its buttons, labels and lists without searching. Slot and Milestones add to the
 * same component's lists, whose order follows the asset's lists. Positions are offsets from an
 * anchor, with y growing upward.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.UI;
using Halcyon.UI.Lobby;

namespace Halcyon;

/// <summary>Lays out the lucky wheel popup: the wheel with its pointer and slots, the two spin buttons, the clock and the milestone strip.</summary>
public static class LuckyWheelLayout
{
    /// <summary>Where the slots' icons and amounts stand from the wheel's centre.</summary>
    public const float IconRadius = 282, AmountRadius = 178;
    /// <summary>The wheel's centre, from the screen's centre.</summary>
    public static readonly Vector2 WheelCentre = new(0, 200);

    /// <summary>Builds the hidden wheel popup; <paramref name="asset"/> gives the non-gold slots their replacement gold.</summary>
    public static LuckyWheel Build(Camera? camera, DataLuckyWheel asset)
    {
        var canvas = RewardLayout.PopupCanvas("LuckyWheelCanvas", RewardLayout.PopupOrder, camera);
        // Laid out to the screen's full height: with the banner ad up, the whole wheel shrinks to stand above it.
        var t = UiBuild.Stretch(canvas.Transform, "AboveBanner");
        // The fitting acts on this child rather than the canvas, so a new piece has to go under t
        // to shrink with the rest.
        t.GameObject.AddComponent<FitAboveBanner>();
        var screen = canvas.GameObject.AddComponent<LuckyWheel>();

        RewardLayout.Picture(t, "Glow", "wheel_glow", new Vector2(0.5f, 0.5f), WheelCentre, new Vector2(1240, 1240));
        var title = UiBuild.Lettering(t, "Title", "LUCKY WHEEL", 100, new Vector2(0.5f, 1), new Vector2(860, 130), new Vector2(0, -150), UiStyle.Gold);
        title.ShrinkToFit = true;
        // Under the lobby's gold counter, which shows the winnings coming in.
        screen.btnClose = RewardLayout.IconButton(t, "BtnClose", ButtonStyle.Plain, "icon_close", new Vector2(1, 1), new Vector2(-100, -232), new Vector2(124, 116));

        var disc = RewardLayout.Picture(t, "Wheel", "wheel_disc", new Vector2(0.5f, 0.5f), WheelCentre);
        // The slots are children of this disc and turn with it; the pointer and the coin start
        // hang on t and stay still.
        screen.wheel = disc.RectTransform;
        // The wheel gets its full number of slots whatever the asset holds: missing entries pass
        // null and become blank coin slots, and surplus entries are ignored.
        for (int i = 0; i < LuckyWheel.NUMBER_PIECE_OF_WHEEL; i++)
            screen.listItemRewards.Add(Slot(disc.Transform, i, i < asset.ListDataRewrds.Count ? asset.ListDataRewrds[i] : null));
        RewardLayout.Picture(t, "Pointer", "wheel_pointer", new Vector2(0.5f, 0.5f), WheelCentre + new Vector2(0, 462));
        // At 300 above the centre this is close to IconRadius (282), so it lies near the icon of
        // whichever slot has stopped at the top.
        screen.posShowCoin = UiBuild.Rect(t, "CoinStart", new Vector2(0.5f, 0.5f), new Vector2(10, 10), WheelCentre + new Vector2(0, 300));

        var free = UiBuild.TextButton(t, "BtnFreeSpin", ButtonStyle.Gold, "FREE SPIN", new Vector2(0.5f, 0.5f), new Vector2(430, 150), new Vector2(-236, -400), 54);
        screen.btnFreeSpin = free;
        var clock = UiBuild.Image(t, "FreeClock", "badge", new Vector2(0.5f, 0.5f), new Vector2(-236, -512), new Vector2(400, 76));
        clock.RaycastTarget = false;
        clock.Color = new Color(0.42f, 0.3f, 0.75f, 1f);
        // The whole badge is kept, not just the time, so switching this object off hides the
        // caption too.
        screen.objClockFreeSpin = clock.GameObject;
        UiBuild.Label(clock.Transform, "Caption", "FREE IN", 30, new Vector2(0, 0.5f), new Vector2(150, 56), new Vector2(94, 2), UiStyle.SoftText);
        screen.txtClockFreeSpin = UiBuild.Lettering(clock.Transform, "Time", "00:00:00", 40, new Vector2(1, 0.5f), new Vector2(220, 60), new Vector2(-128, 4), UiStyle.Gold);

        var video = UiBuild.TextButton(t, "BtnVideoSpin", ButtonStyle.Video, "SPIN", new Vector2(0.5f, 0.5f), new Vector2(430, 150), new Vector2(236, -400), 54);
        screen.btnVideoSpin = video;
        var left = UiBuild.Image(t, "VideoSpinsLeft", "badge", new Vector2(0.5f, 0.5f), new Vector2(236, -512), new Vector2(400, 76));
        left.RaycastTarget = false;
        left.Color = new Color(0.42f, 0.3f, 0.75f, 1f);
        screen.txtNumberDaily = UiBuild.Lettering(left.Transform, "Count", "0", 42, new Vector2(0, 0.5f), new Vector2(80, 60), new Vector2(70, 4), UiStyle.Gold);
        UiBuild.Label(left.Transform, "Caption", "LEFT TODAY", 30, new Vector2(1, 0.5f), new Vector2(250, 56), new Vector2(-150, 2), UiStyle.SoftText);

        Milestones(t, screen, asset);
        // The popup is returned inactive, so whoever shows it must activate the canvas object.
        canvas.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>Slot i is centred 45 × i degrees clockwise from the top of the wheel, its icon outside, its amount inside.</summary>
    private static RewardLuckyWheel Slot(Transform wheel, int i, DataRewardLuckyWheel? data)
    {
        // Angles run counter-clockwise from the right, hence 90 minus the step. Slot 0 gives 90°,
        // direction (0, 1), the top; slot 2 gives 0°, direction (1, 0), with its icon at (282, 0)
        // and its amount at (178, 0).
        float angle = (90f - LuckyWheel.SLOT_ANGLE * i) * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var rt = UiBuild.Rect(wheel, $"Slot_{i}", new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        var slot = rt.GameObject.AddComponent<RewardLuckyWheel>();
        // A null entry counts as gold, which is what makes data! below valid. Gold amounts stay
        // empty here because RewardLuckyWheel.Init writes them; for other kinds Init returns
        // early, so the replacement amount set here remains.
        bool gold = data == null || data.Type == TypeGift.GOLD;
        slot.iconReward = RewardLayout.Picture(rt, "Icon", gold ? "coin" : "icon_gift", new Vector2(0.5f, 0.5f), direction * IconRadius, new Vector2(100, 100));
        slot.iconReward.PreserveAspect = true;
        slot.txtNumberCoin = UiBuild.Lettering(rt, "Amount", gold ? "" : data!.NumberCoinReplace.ToString(), 58,
            new Vector2(0.5f, 0.5f), new Vector2(170, 74), direction * AmountRadius);
        slot.txtNumberCoin.ShrinkToFit = true;
        return slot;
    }

    /// <summary>The strip of spin milestones under the buttons: a bar that fills with the spins, a marker per skin to win.</summary>
    private static void Milestones(Transform t, LuckyWheel screen, DataLuckyWheel asset)
    {
        var strip = UiBuild.Image(t, "Milestones", "panel", new Vector2(0.5f, 0.5f), new Vector2(0, -735), new Vector2(940, 250));
        strip.RaycastTarget = false;
        strip.Color = new Color(1, 1, 1, 0.9f);
        var s = strip.Transform;
        UiBuild.Lettering(s, "Caption", "SPIN REWARDS", 38, new Vector2(0, 1), new Vector2(420, 56), new Vector2(250, -42), UiStyle.SoftText);
        screen.txtSpinProgress = UiBuild.Lettering(s, "Progress", "0/10", 40, new Vector2(1, 1), new Vector2(200, 56), new Vector2(-130, -42), UiStyle.Gold);
        var frame = RewardLayout.Picture(s, "BarFrame", "loading_bar_frame", new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(820, 72));
        // Half the frame's 820 width is 410, so the 780 wide fill is centred and leaves 20 at each
        // end.
        var fill = RewardLayout.Picture(frame.Transform, "Fill", "loading_bar_fill", new Vector2(0, 0.5f), new Vector2(410, 0), new Vector2(780, 40));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        screen.imgSpinProgress = fill;
        var track = UiBuild.Rect(frame.Transform, "Markers", new Vector2(0, 0.5f), new Vector2(780, 40), new Vector2(410, 0));
        // Moving the pivot to the left edge needs a new position: 410 - 780 / 2 = 20. The track
        // still covers the same stretch as the fill, 20 to 800.
        track.Pivot = new Vector2(0, 0.5f);
        track.AnchoredPosition = new Vector2(20, 0);
        // Only the number of entries matters here. The count is read before Add, so markers are
        // numbered from 0 in the asset's order.
        foreach (var _ in asset.ListDataReceiveFrees)
            screen.listItemFreeRewards.Add(Marker(track, screen.listItemFreeRewards.Count));
    }

    private static ItemFreeReward Marker(RectTransform track, int i)
    {
        var rt = UiBuild.Rect(track, $"Milestone_{i}", new Vector2(0, 0.5f), new Vector2(104, 104));
        var marker = rt.GameObject.AddComponent<ItemFreeReward>();
        // The track's size must be set before this is read: 780 - 20 = 760.
        marker.WidthBar = track.SizeDelta.X - 20;
        marker.imgBackground = RewardLayout.Picture(rt, "Background", "milestone_off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        // Index 0 is the on picture and 1 the off one, the reverse of the star list in
        // PopupRateGame.
        marker.spriteBackgrounds = new() { GameServices.Sprite("milestone_on"), GameServices.Sprite("milestone_off") };
        marker.icon = RewardLayout.Picture(rt, "Icon", "milestone_off", new Vector2(0.5f, 0.5f), new Vector2(0, 2));
        marker.icon.RectTransform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        marker.txtNumber = UiBuild.Lettering(rt, "Spins", "", 32, new Vector2(0.5f, 0), new Vector2(100, 44), new Vector2(0, -30), UiStyle.Gold);
        return marker;
    }
}
