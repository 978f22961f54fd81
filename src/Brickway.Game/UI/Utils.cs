using System.Numerics;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>The progress bar's two tweens, and a number that counts up in a label.</summary>
public static class Utils
{
    /// <summary>
    /// Counts <paramref name="label"/> from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/>, writing whole numbers without grouping. Tweens made from now on run on unscaled
    /// time (a setting that stays), so counting goes on whatever the game's time scale.
    /// </summary>
    public static Tween ChangeText(UIText label, int start, int end, float duration)
    {
        TweenManager tweens = label.Runtime.Tweens;
        tweens.DefaultUnscaled = true;
        float value = start;
        label.Text = start.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return tweens.Float(() => value, v =>
        {
            value = v;
            label.Text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, end, duration).SetTarget(label);
    }

    public static Tween ChangeImageFill(UIImage image, float start, float end, float duration)
    {
        image.FillAmount = start;
        return image.TweenFill(end, duration);
    }

    /// <summary>Tweens the element's width to <paramref name="end"/>; the height stays what it is now.</summary>
    public static Tween ChangeImageWidth(UIImage image, float end, float duration)
    {
        RectTransform rect = image.GetComponent<RectTransform>()!;
        return rect.TweenSize(new Vector2(end, rect.SizeDelta.Y), duration);
    }
}
