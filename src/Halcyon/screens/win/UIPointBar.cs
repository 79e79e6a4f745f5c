// Field names follow the component's stored member names.
#pragma warning disable IDE1006

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Utils;

namespace Halcyon;

/// <summary>
/// The score bar of the win screen: a score as a share of the song's maximum, filled from empty in a
/// short animation (game time), lighting up to three stars at the difficulty's thresholds with a sound
/// for each. The stars reached are known at once from <see cref="GetStarReached"/>.
/// </summary>
public sealed class UIPointBar : Component
{
    public RectTransform? textPointTransform;
    public Label? textPoint;
    /// <summary>The three star slots; the first child of each is the empty-star placeholder.</summary>
    public List<RectTransform> starTransform = new();
    public List<Image> starImage = new();
    public List<Image> starBackImage = new();
    public Image? pointBar;
    /// <summary>Per difficulty d: entry 2d is the star picture, 2d + 1 the slot's back picture.</summary>
    public List<Sprite> listSpriteStar = new();
    public float barLength = 668f;
    public float barOffset = 8f;
    public GameObject? effectStar;
    public float effectStartRange = 330f;
    public float progessStartSpeed = 1f;
    public float ratePoint;
    public float point = 80f;
    public float maxPoint = 100f;
    public Difficult currentDiff;

    /// <summary>Plays the sound of a star lighting up; a test may listen here instead.</summary>
    public Action playStarSound = () => SoundManager.Instance?.PlaySoundReward();

    /// <summary>The bar has finished filling.</summary>
    public bool IsFilled { get; private set; }

    public void Init(float _point, float _maxPoint, Difficult diff)
    {
        point = _point;
        maxPoint = _maxPoint;
        currentDiff = diff;
        // A chart with no player notes has no share to show: the bar stays empty and reaches no star.
        ratePoint = PlayerData.SongReward.Share(point, maxPoint);
        if (textPoint != null) textPoint.Text = string.Format("{0}", point);
        SetPostionStar();
        SetStateStar();
        HideStars();
        StopAllRoutines();
        IsFilled = false;
        StartRoutine(RunProgessBar());
    }

    /// <summary>0 to 3: the highest threshold of the difficulty the share reaches.</summary>
    public int GetStarReached() => PlayerData.SongReward.StarsFor(ratePoint, currentDiff);

    /// <summary>Each star slot stands above its threshold on the bar.</summary>
    public void SetPostionStar()
    {
        for (int k = 0; k < starTransform.Count && k < 3; k++)
            starTransform[k].AnchoredPosition = new Vector2(GameConfig.GetRateStarByDiff(k + 1, currentDiff) * barLength + barOffset, 0);
    }

    /// <summary>The stars and their backs take the difficulty's pictures.</summary>
    public void SetStateStar()
    {
        int d = (int)currentDiff;
        if (listSpriteStar.Count < 2 * d + 2) return;
        foreach (var image in starImage) image.Sprite = listSpriteStar[2 * d];
        foreach (var image in starBackImage) image.Sprite = listSpriteStar[2 * d + 1];
    }

    public IEnumerator RunProgessBar()
    {
        float timer = 0;
        float timeMax = ratePoint / progessStartSpeed;
        Draw(0);
        yield return Yielders.Get(0.6f);
        while (timeMax > timer)
        {
            Fill(MathF.Min(timer * progessStartSpeed, 1f));
            timer += Time.DeltaTime;
            yield return null;
        }
        // The frames step past the share rather than onto it: the bar ends on the share itself, so a score
        // right at a threshold lights its star.
        Fill(Math.Clamp(ratePoint, 0f, 1f));
        IsFilled = true;
    }

    /// <summary>The bar at <paramref name="p"/>, lighting (with its sound) each star it has reached, in order.</summary>
    private void Fill(float p)
    {
        for (int k = 0; k < 3 && k < starImage.Count; k++)
        {
            if (p < GameConfig.GetRateStarByDiff(k + 1, currentDiff) || starImage[k].GameObject.ActiveSelf) continue;
            playStarSound();
            Placeholder(k)?.SetActive(false);
            starImage[k].GameObject.SetActive(true);
        }
        Draw(p);
    }

    private void Draw(float p)
    {
        if (pointBar != null) pointBar.FillAmount = p;
        if (effectStar != null)
        {
            var at = effectStar.Transform.LocalPosition;
            effectStar.Transform.LocalPosition = new Vector3(p * 2 * effectStartRange - effectStartRange, at.Y, at.Z);
        }
        if (textPointTransform != null)
            textPointTransform.AnchoredPosition = new Vector2(p * barLength + barOffset, textPointTransform.AnchoredPosition.Y);
    }

    protected override void OnDisable() => HideStars();

    private void HideStars()
    {
        for (int k = 0; k < starImage.Count; k++)
        {
            starImage[k].GameObject.SetActive(false);
            Placeholder(k)?.SetActive(true);
        }
    }

    private GameObject? Placeholder(int k) =>
        k < starTransform.Count && starTransform[k].ChildCount > 0 ? starTransform[k].GetChild(0).GameObject : null;
}
