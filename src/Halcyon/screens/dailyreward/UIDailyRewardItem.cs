// Field names are the cell's as the rest of the game knows them.
#pragma warning disable IDE1006

using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon;

/// <summary>One day of the calendar: its day, its gold, and whether it is claimed, today or still to come.</summary>
public sealed class UIDailyRewardItem : Component
{
    public const int Claimed = 1, Today = 2, Later = 3;

    /// <summary>The day's lettering when it is today.</summary>
    public static readonly Color TodayText = new(0.4627f, 0.0362f, 0f, 1f);

    public Label? textDay;
    public Label? textCoin;
    public Image? imageBackground;
    /// <summary>The "claimed" cover.</summary>
    public GameObject? coatingObject;
    /// <summary>[0] today's highlight, [1] normal.</summary>
    public List<Sprite?> spriteBackgrounds = new();
    public int coinValue;

    /// <summary>Gold of a day: 250 × day + 250 for days 1 to 6, 3000 on day 7.</summary>
    public static int CoinOfDay(int day) => day == 7 ? 3000 : 250 * day + 250;

    public void Init(int day, int state)
    {
        coinValue = CoinOfDay(day);
        if (textDay != null) textDay.Text = string.Format("第{0}天", day);
        if (textCoin != null) textCoin.Text = string.Format("{0}", coinValue);
        InitState(state);
    }

    public void InitState(int state)
    {
        coatingObject?.SetActive(false);
        SetToNormalBackground();
        switch (state)
        {
            case Claimed:
                coatingObject?.SetActive(true);
                break;
            case Today:
                if (textDay != null)
                {
                    textDay.FontSize = 42;
                    textDay.Color = TodayText;
                }
                if (imageBackground != null && spriteBackgrounds.Count > 0) imageBackground.Sprite = spriteBackgrounds[0];
                break;
            default:
                if (textDay != null)
                {
                    textDay.FontSize = 40;
                    textDay.Color = Color.White;
                }
                break;
        }
    }

    public void SetToNormalBackground()
    {
        if (imageBackground != null && spriteBackgrounds.Count > 1) imageBackground.Sprite = spriteBackgrounds[1];
    }
}
