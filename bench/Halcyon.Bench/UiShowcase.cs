using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// A screen of every menu element for screenshots and look checks: the button faces (plain, primary,
/// gold, video, disabled), a tab pair, badges, stars, the gold counter, Chinese lettering, a toast and the
/// dialog popup with the two-line no-internet message over it all.
/// </summary>
public static class UiShowcase
{
    public const int BuildIndex = 9;
    public const string NoInternet = "No internet! \nYou can't get the rewards.";

    /// <summary>Registers the showcase under build index 9 (the popup templates must be registered too).</summary>
    public static void Register() => SceneManager.Register(BuildIndex, "UiShowcase", Build);

    /// <summary>Pictures tried, in order, for the showcase's backdrop: a stage, as behind the lobby.</summary>
    private static readonly string[] Backdrops = { "stage_gf", "loading_cover", "loading_background" };

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas("ShowcaseCanvas", 0);
        var t = canvas.Transform;
        var art = UiBuild.FullImage(t, "Backdrop", null);
        art.Sprite = UiStyle.FirstSprite(Backdrops);
        UiBuild.FullImage(t, "Shade", null, new Color(0.05f, 0.02f, 0.12f, 0.2f));

        TopBar(t);
        Tabs(t);
        Badges(t);
        Buttons(t);

        var director = new GameObject("ShowcaseDirector").AddComponent<ShowcaseDirector>();
        director.message = NoInternet;
    }

    /// <summary>Settings button with its dot, the gold counter, the mode's title.</summary>
    private static void TopBar(Transform t)
    {
        var bar = UiBuild.Image(t, "GoldBar", "panel", new Vector2(1, 1), new Vector2(-230, -88), new Vector2(380, 110));
        UiBuild.Image(bar.Transform, "Coin", "coin", new Vector2(0, 0.5f), new Vector2(62, 4), new Vector2(84, 84));
        UiBuild.Lettering(bar.Transform, "Gold", "12 500", 56, new Vector2(0.5f, 0.5f), new Vector2(230, 80), new Vector2(40, 4), UiStyle.Gold);
        var settings = UiBuild.TextButton(t, "BtnSetting", ButtonStyle.Plain, "", new Vector2(0, 1), new Vector2(120, 114), new Vector2(100, -88));
        UiBuild.Image(settings.Transform, "Icon", "icon_settings", new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(72, 72)).RaycastTarget = false;
        UiBuild.Image(settings.Transform, "Noti", "noti_dot", new Vector2(1, 1), new Vector2(-8, -10), new Vector2(44, 44)).RaycastTarget = false;
        UiBuild.Lettering(t, "Title", "人人都唱", 84, new Vector2(0.5f, 1), new Vector2(900, 110), new Vector2(0, -445));
    }

    private static void Tabs(Transform t)
    {
        var on = UiBuild.Image(t, "TabHotNew", "tab_on", new Vector2(0.5f, 1), new Vector2(-150, -580), new Vector2(280, 104));
        UiBuild.Lettering(on.Transform, "Text", "热 & 新", 46, new Vector2(0.5f, 0.5f), new Vector2(240, 70), new Vector2(0, 6));
        var off = UiBuild.Image(t, "TabComing", "tab_off", new Vector2(0.5f, 1), new Vector2(150, -580), new Vector2(280, 104));
        UiBuild.Lettering(off.Transform, "Text", "敬请期待...", 40, new Vector2(0.5f, 0.5f), new Vector2(240, 70), new Vector2(0, 6), UiStyle.SoftText).ShrinkToFit = true;
    }

    /// <summary>Hot and new badges, the three difficulty badges with their words, a row of stars between two Chinese captions.</summary>
    private static void Badges(Transform t)
    {
        float x = -470;
        foreach (var (sprite, word) in new[] { ("badge_hot", ""), ("badge_new", ""), ("badge_easy", "EASY"), ("badge_normal", "NORMAL"), ("badge_hard", "HARD") })
        {
            float w = GameServices.Sprite(sprite).Width * 1.12f, h = 72;
            var badge = UiBuild.Image(t, sprite, sprite, new Vector2(0.5f, 0), new Vector2(x + w / 2, 640), new Vector2(w, h));
            if (word.Length > 0)
                UiBuild.Lettering(badge.Transform, "Word", word, 42, new Vector2(0.5f, 0.5f), new Vector2(w - 40, 52), new Vector2(0, 3)).ShrinkToFit = true;
            x += w + 22;
        }
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 128 : 104;
            UiBuild.Image(t, $"Star{i}", i < 2 ? "star_on" : "star_off", new Vector2(0.5f, 0), new Vector2(-120 + i * 120, 525 + (i == 1 ? 18 : 0)), new Vector2(size, size));
        }
        UiBuild.Lettering(t, "Day", "第7天", 48, new Vector2(0.5f, 0), new Vector2(220, 70), new Vector2(-380, 530), UiStyle.SoftText);
        UiBuild.Lettering(t, "Collect", "收集 +50", 48, new Vector2(0.5f, 0), new Vector2(240, 70), new Vector2(380, 530), UiStyle.Gold);
    }

    private static void Buttons(Transform t)
    {
        var size = new Vector2(440, 136);
        UiBuild.TextButton(t, "BtnPlay", ButtonStyle.Primary, "PLAY", new Vector2(0.5f, 0), size, new Vector2(-240, 390));
        UiBuild.TextButton(t, "BtnShop", ButtonStyle.Plain, "SHOP", new Vector2(0.5f, 0), size, new Vector2(240, 390));
        var buy = UiBuild.TextButton(t, "BtnBuy", ButtonStyle.Gold, "500", new Vector2(0.5f, 0), size, new Vector2(-240, 236));
        UiBuild.Image(buy.Transform, "Coin", "coin", new Vector2(0.5f, 0.5f), new Vector2(-92, 6), new Vector2(72, 72)).RaycastTarget = false;
        UiBuild.TextButton(t, "BtnPlayAds", ButtonStyle.Video, "FREE", new Vector2(0.5f, 0), size, new Vector2(240, 236));
        var locked = UiBuild.TextButton(t, "BtnLocked", ButtonStyle.Primary, "LOCKED", new Vector2(0.5f, 0), new Vector2(920, 136), new Vector2(0, 82));
        locked.Interactable = false;
    }

    /// <summary>Shows the dialog and a toast once the showcase is up.</summary>
    private sealed class ShowcaseDirector : Component
    {
        public string message = "";

        protected override void Start()
        {
            Toast.Show("金币不够 ", 600, UiStyle.Orange, ToastPosition.Top);
            PopupDialogCanvas.Instance?.Show(message, 48);
        }
    }
}
