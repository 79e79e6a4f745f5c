using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The end of a duel: "You win!" or "You lose" with the score, the misses and the best score, and the
/// ways on: play again (also Enter or Space) or go home (also Esc). Opens over the stage when the game
/// ends, on a canvas of its own: the gameplay screen stops taking touches and keys when the game ends,
/// and the panel must go on taking them.
/// </summary>
public sealed class UiResult : UICanvas
{
    public Label? title;
    public Label? score;
    public Label? details;
    public Button? buttonRetry;
    public Button? buttonHome;

    public static readonly Color WinColour = Color.FromHex("#FFD34D");
    public static readonly Color LoseColour = Color.FromHex("#FF6F8F");

    protected override void Awake()
    {
        buttonRetry?.OnClick.AddListener(OnClickRetry);
        buttonHome?.OnClick.AddListener(OnClickHome);
    }

    public void Open(GameplayManager gm, bool won)
    {
        if (title != null)
        {
            title.Text = won ? "YOU WIN!" : "YOU LOSE";
            title.Color = won ? WinColour : LoseColour;
        }
        if (score != null) score.Text = gm.score.ToString();
        if (details != null)
        {
            var record = PlayerDataManager.Instance.GetSongData(gm.songID);
            int best = gm.songDiff switch
            {
                Database.Difficult.EASY => record.ScoreEasy,
                Database.Difficult.NORMAL => record.ScoreNormal,
                _ => record.ScoreHard,
            };
            details.Text = $"Misses {gm.miss}    Best {best}";
        }
        SetButtons(true);
        Show(true, true);
        var sound = SoundManager.Instance;
        if (won) sound?.PlaySoundWinClip();
        else sound?.PlaySoundBreakMicro();
    }

    private void SetButtons(bool on)
    {
        if (buttonRetry != null) buttonRetry.Interactable = on;
        if (buttonHome != null) buttonHome.Interactable = on;
    }

    private void OnClickRetry()
    {
        SetButtons(false);
        UIGameplayManager.Instance?.RestartGame(true, "inter_retry_end_game", () => Show(false, true), 0.5f);
    }

    private void OnClickHome()
    {
        SetButtons(false);
        UIGameplayManager.Instance?.GoHome(true, "inter_home_end_game", () => Show(false, true), 0.5f);
    }

    public override void OnBackPressed() => OnClickHome();

    /// <summary>Builds the panel, hidden, on its own canvas drawn over the gameplay screen's (sorting order <paramref name="order"/>).</summary>
    public static UiResult Build(int order)
    {
        var canvas = UiBuild.Canvas("ResultCanvas", order);
        var rt = canvas.RectTransform;
        var result = rt.GameObject.AddComponent<UiResult>();
        UiBuild.FullImage(rt, "Dim", null, UiStyle.Dimmer);
        var panel = UiBuild.Image(rt, "Panel", "panel_dialog", new Vector2(0.5f, 0.5f), size: new Vector2(820, 900));
        panel.Type = ImageType.Sliced;
        var t = panel.Transform;
        result.title = UiBuild.Lettering(t, "Title", "", 96, new Vector2(0.5f, 1), new Vector2(720, 130), new Vector2(0, -100));
        UiBuild.Label(t, "ScoreCaption", "SCORE", 34, new Vector2(0.5f, 0.5f), new Vector2(400, 44), new Vector2(0, 170), UiStyle.Lilac);
        result.score = UiBuild.Lettering(t, "Score", "0", 110, new Vector2(0.5f, 0.5f), new Vector2(700, 130), new Vector2(0, 90), UiStyle.Gold);
        result.details = UiBuild.Label(t, "Details", "", 40, new Vector2(0.5f, 0.5f), new Vector2(700, 56), new Vector2(0, -10), UiStyle.SoftText);
        result.buttonRetry = UiBuild.TextButton(t, "Retry", ButtonStyle.Primary, "Play again", new Vector2(0.5f, 0), new Vector2(560, 150), new Vector2(0, 290));
        result.buttonHome = UiBuild.TextButton(t, "Home", ButtonStyle.Plain, "Home", new Vector2(0.5f, 0), new Vector2(560, 150), new Vector2(0, 120));
        result.buttonRetry.GameObject.AddComponent<KeyPointerBinding>().Bind(Engine.Input.Key.Enter, Engine.Input.Key.KpEnter, Engine.Input.Key.Space);
        rt.GameObject.SetActive(false);
        return result;
    }
}
