/*
 * Builds the mashup panel in code and returns its UIMashupItem with pictures, buttons and badge
 * lists filled in; Portraits gathers the two picture lists in the form Build takes. Build leaves
 * the play and wallet fields null, and the caller has to see that they are set: UIMashupItem
 * throws when a song starts without play or gold is paid without wallet. The difficulty, price and
 * portraits given here are first values, which UIMashupItem.Start draws again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Database;

namespace Halcyon.UI.Lobby;

/// <summary>Lays out the everyone-sings-it panel: the two singers face to face over the mystery song, the difficulty, the ways to play.</summary>
public static class UIMashupItemLayout
{
    /// <summary>Low enough that, hung under the tabs, it ends above the banner.</summary>
    public static readonly Vector2 Size = new(1000, 760);

    /// <summary>The panel under <paramref name="parent"/>; the portraits are drawn from <paramref name="left"/> and <paramref name="right"/>.</summary>
    public static UIMashupItem Build(Transform parent, IReadOnlyList<Sprite?> left, IReadOnlyList<Sprite?> right)
    {
        var panel = UiBuild.Image(parent, "MashupPanel", "panel_dialog", new Vector2(0.5f, 0.5f), default, Size);
        panel.RaycastTarget = false;
        var item = panel.GameObject.AddComponent<UIMashupItem>();
        var p = panel.Transform;
        UiBuild.Lettering(p, "Title", Tovo.PlayerDataManager.MASHUP_CATEGORY, 72, new Vector2(0.5f, 1), new Vector2(700, 90), new Vector2(0, -62));
        item.textSongName = UiBuild.Label(p, "SongName", "A mystery song · the singers swap mid-song", 36, new Vector2(0.5f, 1),
            new Vector2(900, 50), new Vector2(0, -150), UiStyle.SoftText);
        item.textSongName.ShrinkToFit = true;

        // The singers stand below the subtitle, clear of it.
        item.imgLeft = Portrait(p, "Left", new Vector2(-300, 80));
        item.imgRight = Portrait(p, "Right", new Vector2(300, 80));
        // ToList copies, so the panel's two lists stay apart even when left and right are one
        // list, as Portraits may return.
        item.listSpriteLeft = left.ToList();
        item.listSpriteRigt = right.ToList();
        var disc = UiBuild.Image(p, "Mystery", "icon_mystery", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(190, 190));
        disc.RaycastTarget = false;
        disc.GameObject.AddComponent<Utilities.Spinner>().rotationSpeed = new Vector3(0, 0, -30);
        UiBuild.Lettering(p, "Vs", "VS", 64, new Vector2(0.5f, 0.5f), new Vector2(160, 80), new Vector2(0, -70), UiStyle.Pink);

        item.btnPrevDiff = RewardLayout.IconButton(p, "BtnPrevDiff", ButtonStyle.Plain, "icon_arrow_left", new Vector2(0.5f, 0.5f), new Vector2(-220, -160), new Vector2(100, 100));
        item.btnNextDiff = RewardLayout.IconButton(p, "BtnNextDiff", ButtonStyle.Plain, "icon_arrow_right", new Vector2(0.5f, 0.5f), new Vector2(220, -160), new Vector2(100, 100));
        item.imgDiff = UiBuild.Image(p, "Difficulty", "badge_normal", new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(280, 80));
        item.imgDiff.RaycastTarget = false;
        item.textDiff = UiBuild.Lettering(item.imgDiff.Transform, "Text", "NORMAL", 46, new Vector2(0.5f, 0.5f), new Vector2(240, 60), new Vector2(0, 3));
        // Indexed by the number of the Difficult value, so these and the colours below must stay
        // in the order easy, normal, hard.
        item.listSpriteDiff = new() { GameServices.Sprite("badge_easy"), GameServices.Sprite("badge_normal"), GameServices.Sprite("badge_hard") };
        item.listColorDiff = new() { Color.White, Color.White, Color.White };

        var row = new Vector2(0, -280);
        // The free and gold buttons share one place, as UpdateUIDataSong shows just one of them.
        // The video button is 450 to the right, which leaves 30 between buttons 420 wide.
        item.btnPlayFree = UiBuild.TextButton(p, "BtnPlayFree", ButtonStyle.Primary, "FREE PLAY", new Vector2(0.5f, 0.5f), new Vector2(420, 150), row + new Vector2(-225, 0), 50);
        var gold = RewardLayout.ButtonWithIcon(p, "BtnPlayGold", ButtonStyle.Gold, UIMashupItem.Price.ToString(), "coin", new Vector2(0.5f, 0.5f), new Vector2(420, 150), row + new Vector2(-225, 0), 56);
        item.btnPlayGold = gold;
        item.textPrice = (Label)gold.Caption!;
        item.btnPlayAds = UiBuild.TextButton(p, "BtnPlayAds", ButtonStyle.Video, "PLAY", new Vector2(0.5f, 0.5f), new Vector2(420, 150), row + new Vector2(225, 0), 56);
        return item;
    }

    private static Image Portrait(Transform parent, string name, Vector2 position)
    {
        RewardLayout.Picture(parent, name + "Frame", "portrait_frame", new Vector2(0.5f, 0.5f), position, new Vector2(226, 226));
        var image = RewardLayout.Picture(parent, name, "icon_mystery", new Vector2(0.5f, 0.5f), position);
        // Enlarged by scale and not by size, because UIMashupItem.Portrait calls SetNativeSize for
        // each picture drawn, which would overwrite a size.
        image.RectTransform.LocalScale = new Vector3(1.18f, 1.18f, 1);
        // Later siblings are drawn on top, so the picture, made last, moves one place back to lie
        // behind its frame: with the frame at 4 and the picture at 5, they change places.
        image.Transform.SetSiblingIndex(image.Transform.GetSiblingIndex() - 1);
        return image;
    }

    /// <summary>The portraits of the singers of the mashup pool (left) and of the whole cast (right).</summary>
    public static (List<Sprite?> left, List<Sprite?> right) Portraits(MashupCharacterDatabase? mashup, StageDatabase? stages)
    {
        var left = mashup?.CharactersMashup.Select(c => c.iconSong).Where(s => s != null).ToList() ?? new();
        // Stages can share a picture, so Distinct keeps it once and gives each the same chance in
        // the draw. Stages without characters or an icon drop out.
        var right = stages?.dictionaryStagesAll.Values.Select(s => s.characters?.iconSong).Where(s => s != null).Distinct().ToList() ?? new();
        // With no stage pictures the right side draws from the left list; if that is empty too,
        // UIMashupItem leaves icon_mystery in place.
        if (right.Count == 0) right = left;
        return (left, right);
    }
}
