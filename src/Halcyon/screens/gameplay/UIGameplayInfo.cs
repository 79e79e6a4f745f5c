using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Halcyon.Database;

namespace Halcyon;

/// <summary>
/// The in-game display at the top of the gameplay screen: song name, difficulty word, remaining time,
/// misses, score and the battle bar with the two icons.
/// </summary>
public sealed class UIGameplayInfo : Component
{
    private sealed class WorldState
    {
        public readonly Dictionary<int, string> TimeTexts = new();
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public Label? textSong;
    public Label? textMiss;
    public Label? textScore;
    public Label? textTime;
    public Label? textDiff;
    public List<Color> listColorDiff = new() { Color.FromHex("#7CF29A"), Color.FromHex("#FFD166"), Color.FromHex("#FF5C7A") };
    public Image? RedBar;
    public Image? GreenBar;
    public Image? IconRed;
    /// <summary>The player's portrait on the bar: the worn skin's picture, or the default one when none is worn.</summary>
    public Image? PlayerIcon;
    public Sprite? defaultPlayerIcon;
    /// <summary>The picture of the skin the player wears, if any (the scene builder sets it).</summary>
    public Func<Sprite?>? wornPortrait;
    public RectTransform? IconContainer;
    public float iconMoveLength = -600f;
    public int timeInSeconds;
    public SongData? songData;
    /// <summary>Names the song at the top as everywhere else it appears.</summary>
    public Catalogue.ISongTitles? titles;
    private Routine? corTimer;
    private Sequence scaleMiss;
    private Sequence scaleScore;

    /// <summary>Texts of the numbers 0..9999, made once, so updating the labels allocates nothing in play.</summary>
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 10000).Select(i => i.ToString()).ToArray();
    private static Dictionary<int, string> TimeTexts => W.TimeTexts;

    public void Init(SongData? _songData, Difficult diff, StageInfo? stageData)
    {
        songData = _songData;
        if (textSong != null) textSong.Text = _songData == null ? "" : titles?.TitleOf(_songData.song) ?? _songData.song;
        if (textTime != null) textTime.Color = Color.White;
        timeInSeconds = (int)MathF.Ceiling(_songData?.GetMusicLength() ?? 0);
        StopTimer();
        UpdateDifficult(diff);
        if (stageData?.characters?.iconBattle is { } icon && IconRed != null) IconRed.Sprite = icon;
        if (PlayerIcon != null) PlayerIcon.Sprite = wornPortrait?.Invoke() ?? defaultPlayerIcon;
        UpdateTime(timeInSeconds + 1);
        UpdateMiss(0);
        UpdateScore(0);
        UpdateBattleBar(25);
    }

    /// <summary>Shows the score, misses and battle health of <paramref name="rules"/> as they change; set by the scene that builds both.</summary>
    public void Follow(DuelRules<MusicNote> rules)
    {
        rules.ScoreChanged += UpdateScore;
        rules.MissesChanged += UpdateMiss;
        rules.HealthChanged += UpdateBattleBar;
    }

    public void UpdateDifficult(Difficult diff)
    {
        int songColour = diff == Difficult.NORMAL ? 1 : 0;
        int wordColour = diff switch { Difficult.EASY => 0, Difficult.NORMAL => 1, _ => 2 };
        if (textSong != null) textSong.Color = listColorDiff[songColour];
        if (textDiff != null)
        {
            textDiff.Color = listColorDiff[wordColour];
            textDiff.Text = DifficultyWord(diff);
        }
    }

    /// <summary>The difficulty's name with its first letter kept and the rest in lower case ("Hard").</summary>
    public static string DifficultyWord(Difficult diff)
    {
        var name = diff.ToString();
        return name.Length == 0 ? name : name[0] + name[1..].ToLowerInvariant();
    }

    public void UpdateTime(int second)
    {
        if (textTime != null) textTime.Text = TimeText(second);
    }

    /// <summary>Seconds as "mm:ss" (minutes and seconds, two digits each).</summary>
    public static string TimeText(int second)
    {
        if (!TimeTexts.TryGetValue(second, out var text))
        {
            var span = TimeSpan.FromSeconds(Math.Max(0, second));
            TimeTexts[second] = text = span.ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
        }
        return text;
    }

    public void UpdateMiss(int miss)
    {
        if (textMiss == null) return;
        textMiss.Text = NumberText(miss);
        scaleMiss.Kill();
        scaleMiss = PlayAnimationScale(textMiss.Transform);
    }

    public void UpdateScore(int score)
    {
        if (textScore == null) return;
        textScore.Text = NumberText(score);
        scaleScore.Kill();
        scaleScore = PlayAnimationScale(textScore.Transform);
    }

    private static string NumberText(int n) => n >= 0 && n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString();

    public void UpdateBattleBar(int point)
    {
        int p = Math.Clamp(point, 0, 50);
        float green = p * 0.02f;
        if (GreenBar != null) GreenBar.FillAmount = green;
        if (RedBar != null) RedBar.FillAmount = 1 - green;
        if (IconContainer != null) IconContainer.AnchoredPosition = new Vector2(iconMoveLength / 50f * p, 0);
    }

    public void StartCountDown()
    {
        StopTimer();
        // A song file decoded during the count-in knows its length only now.
        if (timeInSeconds == 0) timeInSeconds = (int)MathF.Ceiling(songData?.GetMusicLength() ?? 0);
        if (textTime != null) textTime.Color = Color.White;
        corTimer = StartRoutine(SongTimer());
    }

    /// <summary>Stops the song timer where it stands (the game was stopped, won or lost).</summary>
    public void StopTimer()
    {
        if (corTimer != null) StopRoutine(corTimer);
        corTimer = null;
    }

    private IEnumerator SongTimer()
    {
        int i = timeInSeconds;
        var second = Yielders.Get(1f);
        while (i >= 0)
        {
            yield return second;
            if (i <= 10 && textTime != null) textTime.Color = Color.FromHex("#FF4D5E");
            UpdateTime(i);
            i--;
        }
    }

    public void UpdateIconRed(Sprite? _sprite)
    {
        if (IconRed != null && _sprite != null) IconRed.Sprite = _sprite;
    }

    public void UpdateIconRedMashup(CharacterDatabase _charData) => UpdateIconRed(_charData.iconBattle);

    /// <summary>
    /// Pulses a label: to 1.2 in 0.1 s, then back to 1 in 0.05 s. A pooled sequence, so a score change
    /// allocates nothing; killing it stops both halves.
    /// </summary>
    public Sequence PlayAnimationScale(Transform transformScale)
    {
        transformScale.LocalScale = Vector3.One;
        return Tween.Sequence()
            .Append(Tween.To(transformScale, TweenProperty.Scale, new Vector3(1.2f), 0.1f))
            .Append(Tween.To(transformScale, TweenProperty.Scale, Vector3.One, 0.05f));
    }
}
