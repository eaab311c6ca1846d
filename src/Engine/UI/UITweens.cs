/*
 * Each extension hands Tween.To a getter and a setter over the live component, so the tween reads
 * and writes the property itself, then names that component as the tween's target.
 */
namespace Ashveil.Engine.UI;

/// <summary>Tweens of the UI values forms animate: fill amounts, group alphas and graphic colours.</summary>
public static class UITweens
{
    public static TweenHandle TweenFillAmount(this Image image, float to, float duration)
        => Tween.To(() => image.fillAmount, v => image.fillAmount = v, to, duration).SetTarget(image);

    public static TweenHandle TweenAlpha(this CanvasGroup group, float to, float duration)
        => Tween.To(() => group.alpha, v => group.alpha = v, to, duration).SetTarget(group);

    public static TweenHandle TweenColor(this Graphic graphic, Color to, float duration)
        => Tween.To(() => graphic.color, v => graphic.color = v, to, duration).SetTarget(graphic);

    /// <summary>
    /// The position travels as a Vector3 with z 0, and the setter drops z again on each write.
    /// </summary>
    public static TweenHandle TweenAnchoredPosition(this RectTransform rect, System.Numerics.Vector2 to, float duration)
        => Tween.To(() => new System.Numerics.Vector3(rect.anchoredPosition, 0), v => rect.anchoredPosition = new(v.X, v.Y), new(to, 0), duration).SetTarget(rect);
}
