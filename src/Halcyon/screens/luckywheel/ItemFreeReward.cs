// Field names are the marker's as the rest of the game knows them.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// A milestone on the lucky wheel's strip: the skin won when the spins taken reach its count. Placed
/// along the bar by its count (a full bar is ten spins); once won it shows as done, the skin unlocked.
/// </summary>
public sealed class ItemFreeReward : Component
{
    public const float FullBarSpins = 10f;

    public Image? imgBackground;
    public Image? icon;
    public Label? txtNumber;
    /// <summary>[0] won, [1] still to win.</summary>
    public List<Sprite?> spriteBackgrounds = new();
    /// <summary>The bar's length in reference units.</summary>
    public float WidthBar = 755f;

    /// <summary>Shows the milestone; unlocks (and equips) its skin when the spins have reached it. True when this call unlocked it.</summary>
    public bool Init(RewardEndGame data)
    {
        var player = PlayerDataManager.Instance;
        if (txtNumber != null) txtNumber.Text = data.NumberWin.ToString();
        bool unlocked = player.GetUnlockSkin(data.Type, data.Id);
        bool wonNow = !unlocked && player.GetNumberWatchVideoSpin() >= data.NumberWin;
        if (wonNow) player.SetUnlockSkin(data.Type, data.Id);
        bool done = unlocked || wonNow;
        if (imgBackground != null && spriteBackgrounds.Count > 1) imgBackground.Sprite = spriteBackgrounds[done ? 0 : 1];
        if (icon != null)
        {
            icon.GameObject.SetActive(!done);
            icon.Sprite = DatabaseManager.Instance?.dataTextureSkin?.GetIcon(data.Type, data.Id);
            icon.SetNativeSize();
        }
        if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(WidthBar * data.NumberWin / FullBarSpins, 10);
        return wonNow;
    }
}
