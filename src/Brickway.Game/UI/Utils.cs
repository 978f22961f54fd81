using System.Numerics;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>The progress bar's two tweens, and a number that counts up in a label.</summary>
public static class Utils
{
    /// <summary>
    /// Counts <paramref name="label"/> from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/>, writing whole numbers without grouping. The count runs on real time, so it goes
    /// on whatever the game's time scale; every other tween keeps its own time.
    /// </summary>
    public static Tween ChangeText(UIText label, long start, long end, float duration)
    {
        TweenManager tweens = label.Runtime.Tweens;
        float t = 0f;
        label.Text = start.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return tweens.Float(() => t, v =>
        {
            t = v;
            long shown = start + (long)((end - start) * (double)v);
            label.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, 1f, duration).SetTarget(label).SetUnscaled(true);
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
