using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tweening;

/// <summary>
/// Tweens of interface elements. Placement and size tweens target the element's node (as its scale tweens do), so
/// killing the node's tweens stops every movement; alpha and fill tweens target the component they change.
/// </summary>
public static class InterfaceTweenExtensions
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        VectorTween.OfRect(rect.Runtime.Tweens, rect, VectorProperty.AnchoredPosition, end, VectorTween.AxisX | VectorTween.AxisY, duration);

    public static Tween TweenAnchoredX(this RectTransform rect, float end, float duration) =>
        VectorTween.OfRect(rect.Runtime.Tweens, rect, VectorProperty.AnchoredPosition, new Vector2(end, 0f), VectorTween.AxisX, duration);

    public static Tween TweenAnchoredY(this RectTransform rect, float end, float duration) =>
        VectorTween.OfRect(rect.Runtime.Tweens, rect, VectorProperty.AnchoredPosition, new Vector2(0f, end), VectorTween.AxisY, duration);

    public static Tween TweenSize(this RectTransform rect, Vector2 end, float duration) =>
        VectorTween.OfRect(rect.Runtime.Tweens, rect, VectorProperty.SizeDelta, end, VectorTween.AxisX | VectorTween.AxisY, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        new FloatTween(group.Runtime.Tweens, () => group.Alpha, v => group.Alpha = v, end, duration, group);

    public static Tween TweenAlpha(this UIImage image, float end, float duration) =>
        new FloatTween(image.Runtime.Tweens, () => image.Color.A, v => image.Color = image.Color.WithAlpha(v), end, duration, image);

    public static Tween TweenAlpha(this UIText text, float end, float duration) =>
        new FloatTween(text.Runtime.Tweens, () => text.Color.A, v => text.Color = text.Color.WithAlpha(v), end, duration, text);

    /// <summary>Tweens the shown part of the image (0–1): progress bars, countdown rings.</summary>
    public static Tween TweenFill(this UIImage image, float end, float duration) =>
        new FloatTween(image.Runtime.Tweens, () => image.FillAmount, v => image.FillAmount = v, end, duration, image);

    /// <summary>Kills the component's own tweens (alpha, fill).</summary>
    public static int KillTweens(this Component component, bool complete = false) => component.Runtime.Tweens.Kill(component, complete);

    public static int PauseTweens(this Component component) => component.Runtime.Tweens.Pause(component);
}
