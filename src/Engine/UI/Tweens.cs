/*
 * Each shortcut pairs a target with the property to change and hands the end value and duration to
 * Tween.To, returning the tween to the caller; TweenSystem then advances the shared engine from
 * the frame loop.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Shortcuts for the tweens the game plays on its objects (on the shared tween engine).</summary>
public static class Tweens
{
    /// <summary>
    /// Drawing multiplies this alpha into the group's whole subtree, but hit testing looks at
    /// BlocksRaycasts, so a group faded to 0 can still catch touches.
    /// </summary>
    public static Tween Fade(CanvasGroup group, float alpha, float duration) => Tween.To(group, TweenProperty.Alpha, alpha, duration);
    public static Tween Fade(Graphic graphic, float alpha, float duration) => Tween.To(graphic, TweenProperty.Alpha, alpha, duration);
    public static Tween Color(Graphic graphic, Rendering.Color color, float duration) => Tween.To(graphic, TweenProperty.Color, color.ToVector4(), duration);
    public static Tween FillAmount(Image image, float fill, float duration) => Tween.To(image, TweenProperty.FillAmount, fill, duration);
    /// <summary>
    /// One number fills all three axes: 0.5 becomes (0.5, 0.5, 0.5), z included.
    /// </summary>
    public static Tween Scale(Transform t, float scale, float duration) => Tween.To(t, TweenProperty.Scale, new Vector3(scale), duration);
    public static Tween Scale(Transform t, Vector3 scale, float duration) => Tween.To(t, TweenProperty.Scale, scale, duration);
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Tween.To(t, TweenProperty.LocalPosition, to, duration);
    public static Tween Move(Transform t, Vector3 to, float duration) => Tween.To(t, TweenProperty.Position, to, duration);
    /// <summary>
    /// VirtualList places its live rows again on each layout, so a tween on such a row competes
    /// with it.
    /// </summary>
    public static Tween AnchorPos(RectTransform t, Vector2 to, float duration) => Tween.To(t, TweenProperty.AnchoredPosition, to, duration);
    public static Tween Rotate(Transform t, Vector3 euler, float duration) => Tween.To(t, TweenProperty.Rotation, euler, duration);
}

/// <summary>Advances the shared tween engine once per frame on the game and real clocks.</summary>
public sealed class TweenSystem : IFrameSystem
{
    /// <summary>
    /// Passes clock readings, not frame deltas.
    /// </summary>
    public void PostUpdate() => TweenEngine.Shared.Update(Time.GameTime, Time.UnscaledTime);
}
