/*
 * Builds the two templates the song list is made of, a category tab and a song row, and registers
 * each builder with the resource system under a path. Register is the entry point: it must run in
 * a world before that world's Tab or Row is read, because the results are kept per world. Each
 * builder makes a root object, adds the component that drives it, then creates the child graphics
 * and hands them to that component's fields. The small helpers below make the parts that repeat,
 * such as tab faces, arrows and badges. Texts, sprites and visibility set here are only starting
 * values for the components to work from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI.Lobby;

/// <summary>The song list's templates: a category tab and a song row, drawn in the menus' art.</summary>
public static class LobbyTemplates
{
    private sealed class WorldState
    {
        /// <summary>
        /// Null until Register has run in this world; the null-forgiving mark only quiets the
        /// compiler, so an earlier read yields null despite the non-nullable type.
        /// </summary>
        public Prefab Tab = null!;
        public Prefab Row = null!;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public const string TabPath = "Lobby/UICategory";
    public const string RowPath = "Lobby/UISongItem";
    public static readonly Vector2 TabSize = new(250, 88);
    public static readonly Vector2 RowSize = new(1000, 196);

    /// <summary>Difficulty words' colours on their pills: pale tints of green, orange and red.</summary>
    public static readonly Color[] DiffColours = { Color.FromHex("#F0FFF2"), Color.FromHex("#FFF6E6"), Color.FromHex("#FFF0F3") };

    public static Prefab Tab { get => W.Tab; private set => W.Tab = value; }
    public static Prefab Row { get => W.Row; private set => W.Row = value; }

    /// <summary>
    /// Passes the builders as delegates and keeps the returned prefabs in the current world's
    /// state, so another world needs its own call.
    /// </summary>
    public static void Register()
    {
        Tab = Resources.Register(TabPath, BuildTab);
        Row = Resources.Register(RowPath, BuildRow);
    }

    private static GameObject BuildTab(Transform? parent)
    {
        var root = new GameObject("UICategory", rect: true, parent: parent);
        root.RectTransform.SizeDelta = TabSize;
        // A transparent image over the whole root serves as the button's target graphic. The faces
        // and the dot have RaycastTarget off, so they don't take the touch from it.
        var touch = root.AddComponent<Image>();
        touch.Color = Color.Clear;
        var tab = root.AddComponent<UICategory>();
        var t = root.Transform;
        tab.imgNormal = Face(t, "Normal", "tab_off");
        tab.imgActive = Face(t, "Active", "tab_on");
        tab.imgComing = Face(t, "Coming", "tab_coming");
        tab.txtCategory = UiBuild.Lettering(t, "Label", "", 38, new Vector2(0.5f, 0.5f), TabSize - new Vector2(40, 34), new Vector2(0, 5));
        // With the anchors stretched, the size is relative to the tab: 250 x 88 less 40 and 34
        // leaves 210 x 54, and it follows when the tab is resized. The upward offset of 5 given
        // above is kept.
        Fill(tab.txtCategory.RectTransform, new Vector2(-40, -34));
        tab.txtCategory.ShrinkToFit = true;
        tab.txtCategory.MinFontSize = 20;
        var dot = UiBuild.Image(t, "Noti", "noti_dot", new Vector2(1, 1), new Vector2(-12, -10), new Vector2(40, 40));
        dot.RaycastTarget = false;
        tab.iconNoti = dot.GameObject;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = touch;
        tab.btnCategory = button;
        return root;
    }

    /// <summary>
    /// The three faces lie on top of one another at full tab size and are all left active here; the
    /// returned object lets the tab switch each one as a whole.
    /// </summary>
    private static GameObject Face(Transform t, string name, string sprite)
    {
        var image = UiBuild.Image(t, name, sprite, new Vector2(0.5f, 0.5f), size: TabSize);
        image.RaycastTarget = false;
        Fill(image.RectTransform, Vector2.Zero);
        return image.GameObject;
    }

    /// <summary>Stretches a part of the tab over the whole tab (less <paramref name="inset"/>), so the row can size its tabs.</summary>
    private static void Fill(RectTransform rt, Vector2 inset)
    {
        // Read before the anchors change and written back last, so the part ends with the offset
        // it was created with.
        var offset = rt.AnchoredPosition;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = inset;
        rt.AnchoredPosition = offset;
    }

    private static GameObject BuildRow(Transform? parent)
    {
        var root = new GameObject("UISongItem", rect: true, parent: parent);
        var rt = root.RectTransform;
        rt.SizeDelta = RowSize;
        var bg = root.AddComponent<Image>();
        bg.Sprite = GameServices.Sprite("row_song_even");
        bg.Type = ImageType.Sliced;
        var item = root.AddComponent<UISongItem>();
        item.imgBg = bg;
        item.spriteBg = new List<Sprite>
        {
            GameServices.Sprite("row_song_even"), GameServices.Sprite("row_song_odd"),
            GameServices.Sprite("row_song_new"), GameServices.Sprite("row_song_hot"),
        };
        var t = root.Transform;
        // Parts anchored here measure x from the row's left edge and y from its middle, so
        // positive y is the upper line (name) and negative y the lower one (difficulty, stars).
        var left = new Vector2(0, 0.5f);

        item.imgAvatar = UiBuild.Image(t, "Avatar", null, left, new Vector2(104, 0), new Vector2(150, 150));
        item.imgAvatar.RaycastTarget = false;
        item.imgAvatar.PreserveAspect = true;

        item.textSongName = UiBuild.Lettering(t, "Name", "", 50, left, new Vector2(430, 66), new Vector2(412, 44));
        item.textSongName.Alignment = TextAlign.Left;
        item.textSongName.ShrinkToFit = true;
        item.textSongName.MinFontSize = 26;
        item.textStatus = UiBuild.Label(t, "Status", "", 30, left, new Vector2(430, 40), new Vector2(412, 4), UiStyle.Lilac, TextAlign.Left);
        item.textStatus.GameObject.SetActive(false);

        item.btnPrevDiff = Arrow(t, "PrevDiff", "icon_arrow_left", new Vector2(228, -46));
        var badge = UiBuild.Image(t, "Difficulty", "badge_easy", left, new Vector2(338, -46), new Vector2(168, 58));
        badge.RaycastTarget = false;
        item.imgDiff = badge;
        // Same order as DiffColours (easy, normal, hard), so one index picks a matching badge and
        // word colour; keep the two in step.
        item.listSpriteDiff = new List<Sprite> { GameServices.Sprite("badge_easy"), GameServices.Sprite("badge_normal"), GameServices.Sprite("badge_hard") };
        // Copied into a new list, so changing one row's colours leaves the shared array alone.
        item.listColorDiff = new List<Color>(DiffColours);
        item.textDiff = UiBuild.Lettering(badge.Transform, "Word", "EASY", 32, new Vector2(0.5f, 0.5f), new Vector2(140, 44), new Vector2(0, 2));
        item.textDiff.ShrinkToFit = true;
        item.textDiff.MinFontSize = 18;
        item.btnNextDiff = Arrow(t, "NextDiff", "icon_arrow_right", new Vector2(448, -46));

        var stars = UiBuild.Rect(t, "Stars", left, new Vector2(170, 56), new Vector2(585, -46));
        item.StarContainer = stars.GameObject;
        var on = GameServices.Sprite("star_on");
        var off = GameServices.Sprite("star_off");
        // On and off alternate, one pair per star: even indexes hold the lit sprite, odd ones the
        // unlit.
        item.listSpriteStar = new List<Sprite> { on, off, on, off, on, off };
        for (int i = 0; i < 3; i++)
        {
            // Offsets come to -56, 0 and 56; at 52 wide the stars stand 4 units apart.
            var star = UiBuild.Image(stars, $"Star{i}", "star_off", new Vector2(0.5f, 0.5f), new Vector2(-56 + i * 56, 0), new Vector2(52, 52));
            star.RaycastTarget = false;
            item.listImageStar.Add(star);
        }

        // Both badges get the same place in the top right corner and start hidden; shown together
        // they would overlap.
        item.imgHot = Badge(t, "Hot", "badge_hot");
        item.imgNew = Badge(t, "New", "badge_new");

        var right = new Vector2(1, 0.5f);
        item.btnPlay = UiBuild.TextButton(t, "Play", ButtonStyle.Primary, "PLAY", right, new Vector2(236, 96), new Vector2(-148, 38), 50);
        // After the play button in the row's order: Tab from it reaches practice, then the history.
        item.btnPractice = UiBuild.TextButton(t, "Practice", ButtonStyle.Plain, "PRACTICE", right, new Vector2(236, 66), new Vector2(-148, -50), 32);
        // Buy and PlayAds stand in the same column as Play and Practice and overlap them, so a row
        // should show only one pair at a time. The caption is empty because the coin and price are
        // separate children.
        item.btnBuy = UiBuild.TextButton(t, "Buy", ButtonStyle.Gold, "", right, new Vector2(236, 86), new Vector2(-148, 44), 44);
        // The coin stands left of the price, both centred on the face.
        var coin = UiBuild.Image(item.btnBuy.Transform, "Coin", "coin", new Vector2(0.5f, 0.5f), new Vector2(-52, 5), new Vector2(54, 54));
        coin.RaycastTarget = false;
        // The coin spans -79 to -25 across the face and the price box -31 to 79, so the pair
        // reaches equally far to both sides; moving or resizing one alone puts it off centre.
        item.textPrice = UiBuild.Label(item.btnBuy.Transform, "Price", UISongItem.PriceText, 44, new Vector2(0.5f, 0.5f), new Vector2(110, 56),
            new Vector2(24, 5), UiStyle.TextOn(ButtonStyle.Gold));
        item.btnPlayAds = UiBuild.TextButton(t, "PlayAds", ButtonStyle.Video, "PLAY", right, new Vector2(236, 86), new Vector2(-148, -46), 40);
        var history = UiBuild.Image(t, "History", "icon_history", right, new Vector2(-298, -46), new Vector2(60, 60));
        item.btnHistory = history.GameObject.AddComponent<Button>();
        item.btnHistory.TargetGraphic = history;
        return root;
    }

    private static Button Arrow(Transform t, string name, string sprite, Vector2 position)
    {
        var image = UiBuild.Image(t, name, sprite, new Vector2(0, 0.5f), position, new Vector2(50, 60));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // ← and → already turn the difficulty of the focused row.
        button.Focusable = false;
        return button;
    }

    private static GameObject Badge(Transform t, string name, string sprite)
    {
        var image = UiBuild.Image(t, name, sprite, new Vector2(1, 1), new Vector2(-330, -30), new Vector2(112, 56));
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
